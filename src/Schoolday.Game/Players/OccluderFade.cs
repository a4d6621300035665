using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Players;

/// <summary>
/// Veils whatever stands between the camera and the player's head: people (who walk into the
/// line), the car, a door leaf or a wall the framing could not get round. Their meshes ease to
/// glass while they are in the way and back to solid when they leave it.
/// </summary>
public sealed class OccluderFade
{
    /// <summary>How far a surface in the way is veiled (see <see cref="MeshRenderer.Fade"/>).</summary>
    public const float Veiled = 1f;

    /// <summary>How near (metres) the line may pass a person's middle before the person is veiled.</summary>
    public const float PersonClearance = 0.45f;

    /// <summary>How tall a person is taken to be, from the feet.</summary>
    public const float PersonHeight = 1.8f;

    // Eased in over about a sixth of a second, so a person stepping into the line turns to glass smoothly.
    private const float FadeRate = 6f;

    private readonly People _people = new();
    private readonly List<MeshRenderer> _wanted = new();
    private readonly List<MeshRenderer> _veiled = new();
    private readonly List<MeshRenderer> _found = new();
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    /// <summary>Veils what stands on the line from <paramref name="head"/> to <paramref name="eye"/> this frame.</summary>
    public void Update(World world, SceneObject player, Vector3 head, Vector3 eye, float deltaTime)
    {
        _wanted.Clear();
        CollectPeople(world, player, head, eye);
        CollectSolids(world, player, head, eye);
        Ease(deltaTime);
    }

    /// <summary>Makes everything solid again at once (the camera stops filming the player).</summary>
    public void Clear()
    {
        foreach (var renderer in _veiled)
        {
            if (!renderer.IsDestroyed) renderer.Fade = 0f;
        }
        _veiled.Clear();
        _wanted.Clear();
    }

    private void CollectPeople(World world, SceneObject player, Vector3 head, Vector3 eye)
    {
        var people = _people.Around(world, player);
        for (int i = 0; i < people.Count; i++)
        {
            Vector3 feet = people[i].Position;
            float gap = SegmentGap(head, eye, feet, feet + new Vector3(0f, PersonHeight, 0f));
            if (gap < PersonClearance) Want(people[i].SceneObject);
        }
    }

    private void CollectSolids(World world, SceneObject player, Vector3 head, Vector3 eye)
    {
        Vector3 line = eye - head;
        float length = line.Length();
        if (length < 1e-4f) return;
        var physics = world.GetSystem<PhysicsSystem>();
        Vector3 direction = line / length;
        WantHits(player, physics.RaycastAll(head, direction, _hits, length, Layers.DefaultRaycastLayers, QueryTriggers.Ignore));
        // The camera itself may stand inside something thin (a door leaf swung open): a ray that
        // starts inside a shape does not report it, so look from the camera's side too.
        WantHits(player, physics.RaycastAll(eye, -direction, _hits, MathF.Min(length, 0.6f), Layers.DefaultRaycastLayers, QueryTriggers.Ignore));
    }

    private void WantHits(SceneObject player, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var collider = _hits[i].Collider;
            var owner = collider.AttachedRigidBody?.SceneObject ?? collider.SceneObject;
            if (owner != player) Want(owner);
        }
    }

    private void Want(SceneObject owner)
    {
        _found.Clear();
        owner.GetComponentsInChildren(_found);
        foreach (var renderer in _found)
        {
            if (!_wanted.Contains(renderer)) _wanted.Add(renderer);
            if (!_veiled.Contains(renderer)) _veiled.Add(renderer);
        }
    }

    private void Ease(float deltaTime)
    {
        float step = FadeRate * deltaTime;
        for (int i = _veiled.Count - 1; i >= 0; i--)
        {
            var renderer = _veiled[i];
            if (renderer.IsDestroyed)
            {
                _veiled.RemoveAt(i);
                continue;
            }
            float goal = _wanted.Contains(renderer) ? Veiled : 0f;
            renderer.Fade = GameMath.MoveTowards(renderer.Fade, goal, step);
            if (goal == 0f && renderer.Fade <= 0f) _veiled.RemoveAt(i);
        }
    }

    // The shortest distance between two segments.
    internal static float SegmentGap(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-8f && e <= 1e-8f) return r.Length();
        if (a <= 1e-8f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-8f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-8f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.Distance(p1 + d1 * s, p2 + d2 * t);
    }
}
