using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// The scene as the window draws it: the live cameras, lights, lamps and renderers, the sky, the
/// ambient light and fog, and the particle effects it moves every frame.
/// </summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<PointLight> _pointLights = new();
    private readonly List<MeshRenderer> _meshes = new(512);
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<Mirror> _mirrors = new();

    /// <summary>Light that reaches every surface regardless of the sun, as it falls on surfaces facing up (the sky's share).</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.5f);

    /// <summary>
    /// Ambient light on surfaces facing down (bounce from the ground); walls get the mean of the
    /// two. Null: the same as <see cref="AmbientColor"/>.
    /// </summary>
    public Color? GroundAmbientColor { get; set; }

    /// <summary>The sky drawn behind everything; null clears to the camera's background colour.</summary>
    public SkyGradient? Sky { get; set; }

    /// <summary>Distance fog towards the sky's horizon colour (or the camera's background without a sky).</summary>
    public DistanceFog Fog { get; set; } = DistanceFog.None;

    /// <summary>Scales the lit colour before the bright end is rolled off (1: as lit).</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>Whether the sun casts shadows (from renderers that cast onto renderers that receive).</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How far in front of the camera, in metres, the sun's shadows reach.</summary>
    public float ShadowDistance { get; set; } = 16f;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<DirectionalLight> Lights => _lights;

    /// <summary>Enabled lamps, in the order they were enabled.</summary>
    public IReadOnlyList<PointLight> PointLights => _pointLights;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    /// <summary>Enabled mirrors, in the order they were enabled.</summary>
    public IReadOnlyList<Mirror> Mirrors => _mirrors;

    /// <summary>The enabled camera with the highest depth (the first enabled among equals); null when none.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                if (best is null || _cameras[i].Depth > best.Depth) best = _cameras[i];
            }
            return best;
        }
    }

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    internal void Add(Camera camera) => _cameras.Add(camera);
    internal void Remove(Camera camera) => _cameras.Remove(camera);
    internal void Add(DirectionalLight light) => _lights.Add(light);
    internal void Remove(DirectionalLight light) => _lights.Remove(light);
    internal void Add(PointLight light) => _pointLights.Add(light);
    internal void Remove(PointLight light) => _pointLights.Remove(light);
    internal void Add(MeshRenderer renderer) => _meshes.Add(renderer);
    internal void Remove(MeshRenderer renderer) => _meshes.Remove(renderer);
    internal void Add(SpriteRenderer sprite) => _sprites.Add(sprite);
    internal void Remove(SpriteRenderer sprite) => _sprites.Remove(sprite);
    internal void Add(ParticleEffect effect) => _particles.Add(effect);
    internal void Remove(ParticleEffect effect) => _particles.Remove(effect);
    internal void Add(Mirror mirror) => _mirrors.Add(mirror);
    internal void Remove(Mirror mirror) => _mirrors.Remove(mirror);

    protected internal override void FrameUpdate(float deltaTime)
    {
        for (int i = 0; i < _particles.Count; i++) _particles[i].Advance(deltaTime);
    }
}
