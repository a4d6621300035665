using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A burst of small glowing squares thrown out from the object and fading as they fall (the
/// sparkle when a new item is tried on). The engine moves the particles each frame in scaled
/// time; the window draws them facing the camera.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private Particle[] _particles = [];
    private int _live;
    private float _elapsed;
    private uint _seed = 0x9E3779B9u;

    /// <summary>Particles thrown out per burst.</summary>
    public int Count { get; set; } = 40;

    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Start speed in metres per second.</summary>
    public float Speed { get; set; } = 2.5f;

    /// <summary>Edge length of a particle in metres.</summary>
    public float Size { get; set; } = 0.06f;

    /// <summary>Downward pull in metres per second squared.</summary>
    public float Gravity { get; set; } = 3f;

    public Color Color { get; set; } = new(1f, 0.9f, 0.35f);

    /// <summary>Bursts again each lifetime while playing.</summary>
    public bool Loop { get; set; }

    /// <summary>True from <see cref="Play"/> until the last particle faded (or <see cref="Stop"/>).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>The particles alive now.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _live);

    /// <summary>Throws out a new burst from the object's position.</summary>
    public void Play()
    {
        if (_particles.Length < Count) _particles = new Particle[Count];
        Burst();
        IsPlaying = true;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop()
    {
        _live = 0;
        IsPlaying = false;
    }

    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || deltaTime <= 0f) return;
        _elapsed += deltaTime;
        var gravity = new Vector3(0f, -Gravity * deltaTime, 0f);
        for (int i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            p.Velocity += gravity;
            p.Position += p.Velocity * deltaTime;
            p.Age += deltaTime;
            p.Color = Color.WithAlpha(Color.A * MathF.Max(0f, 1f - p.Age / Lifetime));
        }
        if (_elapsed < Lifetime) return;
        if (Loop) Burst();
        else Stop();
    }

    private void Burst()
    {
        _elapsed = 0f;
        _live = Math.Min(Count, _particles.Length);
        Vector3 origin = Transform.Position;
        for (int i = 0; i < _live; i++)
        {
            // Directions spread over the upper half sphere so the burst rises before it falls.
            float angle = Next() * MathF.Tau;
            float up = 0.3f + 0.7f * Next();
            float side = MathF.Sqrt(1f - up * up);
            var direction = new Vector3(MathF.Cos(angle) * side, up, MathF.Sin(angle) * side);
            _particles[i] = new Particle(origin, direction * Speed * (0.5f + 0.5f * Next()), 0f, Color);
        }
    }

    // A small private generator: playing an effect never shifts the game's random sequence.
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / 16777216f;
    }

    protected internal override void OnEnable() => World.GetSystem<RenderSystem>().Add(this);

    protected internal override void OnDisable()
    {
        Stop();
        World.GetSystem<RenderSystem>().Remove(this);
    }
}

/// <summary>One particle of an effect, in world space.</summary>
public record struct Particle(Vector3 Position, Vector3 Velocity, float Age, Color Color);
