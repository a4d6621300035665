using System.Numerics;
using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using EngineColor = Schoolday.Engine.Core.Color;
using Material = Raylib_cs.Material;

namespace Schoolday.Desktop;

/// <summary>
/// Draws the 3D pass of a frame from the engine's scene model: the sky, lit meshes, then sprites
/// and particles on top, after the sun's shadow map when shadows are on. Meshes outside the view
/// are skipped, and meshes that cover few pixels, like every mesh in the shadow map, are drawn
/// with their low-detail stand-in. Big, simple meshes (walls, floors) first go into the depth
/// buffer alone, so the lit shader runs only for what is seen; and the frame is handed to the
/// driver in parts, so a software rasteriser fills pixels while the rest is still being sent.
/// The view uses the camera's left-handed matrices directly, which mirrors the picture for
/// OpenGL: triangles whose front runs clockwise on screen are culled as GL's "front" faces.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    // rlgl's cull modes.
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>Meshes narrower than this on screen are drawn with their coarsest low-detail stand-in.</summary>
    internal const float LowDetailBelowPixels = 40f;

    /// <summary>Each finer stand-in of a chain takes over at this many times the size of the next coarser one.</summary>
    private const float DetailStep = 4f;

    // Opaque meshes at least this wide on screen and of at most this many triangles are drawn
    // into the depth buffer before the lit pass: they hide the most for the least vertex work.
    // A room's merged furniture stays out, however much it hides: under a software rasteriser the
    // game thread sets up every triangle sent, and sending its thousands twice cost the frame more
    // than the shading they spared, which the rasteriser's threads do beside it.
    private const float OccluderPixels = 200f;
    private const int OccluderTriangles = 48;

    /// <summary>The lit pass goes to the driver after about this many triangles, so filling starts early.</summary>
    private const int FlushTriangles = 4000;

    private static readonly EngineColor Untextured = new(0.8f, 0.8f, 0.8f);

    // Opaque groups nearest first, so the depth test spares the shading of what they hide;
    // see-through ones after them, farthest first, so each blends over what lies behind it; the
    // veiled ones last (see DrawVeiled).
    private static readonly Comparison<BatchSet<DrawKey>.Batch> DrawOrder = static (a, b) =>
    {
        int passA = a.Key.Pass, passB = b.Key.Pass;
        if (passA != passB) return passA.CompareTo(passB);
        return passA > 0 ? b.Nearest.CompareTo(a.Nearest) : a.Nearest.CompareTo(b.Nearest);
    };

    /// <summary>Shadows fade out over the last part of the shadow distance instead of ending at a line.</summary>
    private const float ShadowFadeFrom = 0.8f;

    private readonly ShadowMap _shadowMap = new();
    // The lit shader's variants and their materials, [0] untextured, [1] textured, the same two
    // lit by one lamp at [2] and [3] and by up to four at [4] and [5], and those six again veiled
    // from [6]: untextured surfaces, most of the world, take the variant that skips the texture
    // lookup, a view the variant for the lamps it has, and only veiled meshes one that discards.
    private const int VeiledVariants = 6;
    private readonly LitShader[] _lit = new LitShader[2 * VeiledVariants];
    private readonly Material[] _litMaterials = new Material[2 * VeiledVariants];
    private int _lampVariant;
    private readonly ViewLamps _lamps = new();
    private bool _softShadows;
    private readonly SkyDome _sky = new();
    private readonly ScaledTarget _scaled = new();
    private readonly GpuResources _gpu = new();
    private readonly BatchSet<DrawKey> _draws = new();
    private readonly BatchSet<CasterKey> _casters = new();
    private readonly BatchSet<CasterKey> _occluders = new();
    private Material _depthMaterial;

    /// <param name="softShadows">See <see cref="SoftShadows"/>.</param>
    public SceneRenderer(bool softShadows)
    {
        _softShadows = softShadows;
        for (int i = 0; i < _lit.Length; i++) _litMaterials[i] = Raylib.LoadMaterialDefault();
        LoadLitShaders();
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _shadowMap.DepthShader;
    }

    /// <summary>
    /// Shadow edges filtered over 3×3 texels (four lookups a pixel) rather than one texel (one
    /// lookup): soft where the graphics card does the work, sharp but cheaper on software GL.
    /// </summary>
    public bool SoftShadows
    {
        get => _softShadows;
        set
        {
            if (value == _softShadows) return;
            _softShadows = value;
            foreach (var shader in _lit) shader.Dispose();
            LoadLitShaders();
        }
    }

    /// <summary>The player's quality choice: no sun shadows when off (low and high differ in <see cref="SoftShadows"/>).</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.High;

    /// <summary>The fraction of the window's pixels the 3D view is drawn at (0.5 to 1); the UI stays sharp.</summary>
    public float RenderScale { get; set; } = 1f;

    private void LoadLitShaders()
    {
        for (int i = 0; i < _lit.Length; i++)
        {
            int lamps = (i % VeiledVariants / 2) switch { 0 => 0, 1 => 1, _ => LitShader.MaxPointLights };
            _lit[i] = new LitShader(_shadowMap.HardwareCompare, textured: (i & 1) == 1, _softShadows, lamps, veiled: i >= VeiledVariants);
            _litMaterials[i].Shader = _lit[i].Shader;
        }
    }

    /// <summary>Clears to the sky (or the camera's background) and draws everything the camera sees.</summary>
    public void Draw(World world, Camera camera)
    {
        var scene = world.GetSystem<RenderSystem>();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);

        var sun = scene.Sun;
        bool shadows = Shadows != ShadowQuality.Off && scene.Shadows && sun is not null && sun.Intensity > 0f;
        if (shadows) FitShadows(camera, Vector3.Normalize(sun!.Direction), scene.ShadowDistance);
        else ForgetStillShadows();
        var view = new ViewVolume(camera, Raylib.GetRenderHeight());
        _lamps.Pick(scene.PointLights, view);
        CollectBatches(scene, view, shadows);
        if (shadows) DrawShadowMap(scene, scene.ShadowDistance);
        var light = Light(scene, camera);
        // Before the view, whose glass shows it.
        DrawMirror(scene, camera, view, light, shadows);
        _scaled.Begin(Math.Clamp(RenderScale, 0.5f, 1f));

        Clear(camera, withColour: scene.Sky is null);
        SetMatrices(camera.ViewMatrix, camera.ProjectionMatrix);
        foreach (var shader in _lit) shader.SetLight(light, camera.Transform.Position);
        SetLampVariant();
        // Sent while the shadow map is still being filled: the depth pass does not read it.
        DrawDepthOnly(_occluders);
        // The sky fills what the opaque meshes left, before the see-through ones blend over it.
        int seeThrough = FirstOfPass(1), veiled = FirstOfPass(2);
        DrawMeshes(_draws, shadows, 0, seeThrough);
        DrawMirrorGlass();
        if (scene.Sky is { } sky) _sky.Draw(camera, sky, light);
        DrawMeshes(_draws, shadows, seeThrough, veiled);
        DrawVeiled(shadows, veiled, _draws.Count);
        DrawFlat(scene, camera);
        _scaled.End();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        _scaled.Present();
    }

    // The variant of the lit shader for the lamps the view picked, given their places.
    private void SetLampVariant()
    {
        _lampVariant = _lamps.Count switch { 0 => 0, 1 => 2, _ => 4 };
        if (_lampVariant == 0) return;
        // The untextured and textured variants, unveiled and veiled.
        for (int i = _lampVariant; i < _lampVariant + 2; i++)
        {
            _lit[i].SetPointLights(_lamps.Count, _lamps.Positions, _lamps.Colors, _lamps.InverseRanges2);
            _lit[i + VeiledVariants].SetPointLights(_lamps.Count, _lamps.Positions, _lamps.Colors, _lamps.InverseRanges2);
        }
    }

    private static void SetMatrices(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    private void DrawShadowMap(RenderSystem scene, float distance)
    {
        var map = BeginShadowMap(scene);
        SetMatrices(map.View, map.Projection);
        // The map keeps the sides facing the sun (the view's culling): with the lookups offset along
        // the normal, lit surfaces do not shadow themselves, and a wall's shadow reaches its foot.
        DrawDepthOnly(_casters);
        map.End();
        var fade = new Vector2(distance * ShadowFadeFrom, distance);
        foreach (var shader in _lit) shader.SetShadowMap(map.ViewProjection, map.Texels, map.TexelWorldSize, map.Depth, fade);
        Rlgl.ActiveTextureSlot(LitShader.ShadowMapSlot);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    private void DrawDepthOnly(BatchSet<CasterKey> batches)
    {
        if (batches.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            bool twoSided = batch.Key.TwoSided;
            if (twoSided) Rlgl.DisableBackfaceCulling();
            Raylib.DrawMeshInstanced(_gpu.Get(batch.Key.Mesh), _depthMaterial, batch.Transforms, batch.Count);
            if (twoSided) Rlgl.EnableBackfaceCulling();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    private static FrameLight Light(RenderSystem scene, Camera camera)
    {
        var sun = scene.Sun;
        Vector3 direction = sun is null ? Vector3.UnitY : Vector3.Normalize(sun.Direction);
        Vector3 color = sun is null ? Vector3.Zero : ToVector(sun.Color) * sun.Intensity;
        var fog = scene.Fog;
        return new FrameLight(direction, color, ToVector(scene.AmbientColor), ToVector(scene.GroundAmbientColor ?? scene.AmbientColor),
            ToVector(scene.Sky?.Horizon ?? camera.BackgroundColor),
            fog.IsOn ? new Vector2(fog.Start, fog.End) : Vector2.Zero, scene.Exposure);
    }

    // Depth and stencil are cleared together, a plain fill: depth alone keeps the stencil bits,
    // which costs software GL a read and a write of every pixel. Where the sky covers every pixel
    // the meshes leave, the colour needs no clearing.
    private static void Clear(Camera camera, bool withColour)
    {
        const uint ColourBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;
        var colour = ToRaylib(camera.BackgroundColor);
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        if (GlExports.Clear is null) Rlgl.ClearScreenBuffers();
        else GlExports.Clear(DepthBit | StencilBit | (withColour ? ColourBit : 0));
    }

    // The draws are sorted by pass (see DrawOrder).
    private int FirstOfPass(int pass)
    {
        int i = 0;
        while (i < _draws.Count && _draws[i].Key.Pass < pass) i++;
        return i;
    }

    // What stands between the camera and the player is drawn as glass over everything else: its
    // nearest surfaces go into the depth buffer first, so only they blend over the picture (no
    // sleeve shows through a body, no body through its clothes), with no sorting of triangles.
    private void DrawVeiled(bool shadows, int from, int to)
    {
        if (from == to) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        for (int i = from; i < to; i++)
        {
            var batch = _draws[i];
            Raylib.DrawMeshInstanced(_gpu.Get(batch.Key.Mesh), _depthMaterial, batch.Transforms, batch.Count);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
        DrawMeshes(_draws, shadows, from, to);
    }

    private void DrawMeshes(BatchSet<DrawKey> draws, bool shadows, int from, int to)
    {
        int unflushed = 0;
        for (int i = from; i < to; i++)
        {
            var batch = draws[i];
            var material = batch.Key.Material;
            // Only what a lamp reaches pays for the lamp term.
            bool veiled = batch.Key.Veil > 0;
            int variant = (material?.MainTexture is null ? 0 : 1) + (batch.Key.LampLit ? _lampVariant : 0) + (veiled ? VeiledVariants : 0);
            ref Material drawn = ref _litMaterials[variant];
            MaterialMap* albedo = &drawn.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Texture = _gpu.Get(material?.MainTexture);
            albedo->Color = ToRaylib(material?.Color ?? Untextured);
            _lit[variant].SetReceiveShadows(shadows && batch.Key.ReceiveShadows);
            if (veiled) _lit[variant].SetVeil(batch.Key.Veil / (float)VeilLevels);
            _lit[variant].SetEmission(material is null ? Vector3.Zero : ToVector(material.Emission));
            Raylib.DrawMeshInstanced(_gpu.Get(batch.Key.Mesh), drawn, batch.Transforms, batch.Count);
            unflushed += batch.Key.Mesh.TriangleCount * batch.Count;
            if (unflushed >= FlushTriangles && GlExports.Flush is not null)
            {
                GlExports.Flush();
                unflushed = 0;
            }
        }
    }

    /// <summary>
    /// Groups this frame's renderers by what they draw, so each group is one instanced draw: what
    /// the camera sees for the view (and the big, simple opaque ones again for the depth pass),
    /// and every caster in the shadow map's box for the shadows (only those that move, when the
    /// still ones are kept). What follows from a renderer's placement is worked out again only
    /// when the placement or the mesh changed.
    /// </summary>
    private void CollectBatches(RenderSystem scene, in ViewVolume view, bool shadows)
    {
        _draws.Clear();
        _casters.Clear();
        _occluders.Clear();
        _tracker.BeginFrame(scene);
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            // A skinned part is culled by its rest shape (grown for poses that reach out) and
            // bent only when it is drawn.
            var skinned = renderer as SkinnedMeshRenderer;
            var mesh = skinned is null ? renderer.DrawnMesh : renderer.Mesh;
            if (mesh is null || mesh.TriangleCount == 0) continue;
            var tracked = _tracker.Track(i, renderer, mesh);
            // A person's bent copies and coarser stand-ins are made the first frame it is in the
            // scene, not the first it comes into view, where the work would show as a stutter.
            if (skinned is not null && !tracked.Prepared)
            {
                tracked.Prepared = true;
                skinned.PrepareToPose();
            }
            Vector3 centre = tracked.Centre;
            float radius = tracked.Radius;
            ref readonly Matrix4x4 transform = ref tracked.Transposed;
            var casting = renderer.ShadowCasting;
            float pixels = 0f;
            bool seen = casting != ShadowCasting.ShadowsOnly && view.Sees(centre, radius, out pixels);
            bool casts = shadows && casting != ShadowCasting.Off && DrawnEachFrame(tracked) && _shadowMap.Covers(centre, radius);
            if (skinned is not null && (seen || casts)) mesh = skinned.Pose()!;
            if (seen)
            {
                var drawn = Detailed(mesh, pixels);
                // A bent part is sent now, before the frame's first draw: a buffer changed between
                // draws makes a software rasteriser finish everything queued so far before it goes on.
                if (skinned is not null) _gpu.Get(drawn);
                float distance = MathF.Max(0f, Vector3.Distance(centre, view.Eye) - radius);
                var key = new DrawKey(drawn, renderer.Material, renderer.ReceiveShadows, VeilSteps(renderer.Fade), _lamps.Reach(centre, radius));
                _draws.Add(_draws.Find(key, ref tracked.Draw), transform, distance);
                if (key.Pass == 0 && pixels >= OccluderPixels && drawn.TriangleCount <= OccluderTriangles)
                    _occluders.Add(new CasterKey(drawn, TwoSided: false), transform);
            }
            if (casts)
            {
                var caster = mesh.LowDetail ?? mesh;
                if (skinned is not null) _gpu.Get(caster);
                var key = new CasterKey(caster, casting == ShadowCasting.TwoSided);
                _casters.Add(_casters.Find(key, ref tracked.Caster), transform);
            }
        }
        _tracker.EndFrame();
        _draws.RemoveEmpty();
        _casters.RemoveEmpty();
        _occluders.RemoveEmpty();
        _draws.Sort(DrawOrder);
    }

    /// <summary>
    /// The mesh or one of its chain of coarser stand-ins for a size on screen: the coarsest below
    /// <see cref="LowDetailBelowPixels"/>, each finer one from <see cref="DetailStep"/> times the last size.
    /// </summary>
    internal static Engine.Rendering.Mesh Detailed(Engine.Rendering.Mesh mesh, float pixels)
    {
        int levels = 0;
        for (var m = mesh.LowDetail; m is not null; m = m.LowDetail) levels++;
        int down = 0;
        float size = LowDetailBelowPixels;
        for (int i = 0; i < levels; i++, size *= DetailStep)
        {
            if (pixels < size) down++;
        }
        for (; down > 0; down--) mesh = mesh.LowDetail!;
        return mesh;
    }

    // Sprites and particles: unlit quads, seen from both sides.
    private void DrawFlat(RenderSystem scene, Camera camera)
    {
        var sprites = scene.Sprites;
        var particles = scene.ParticleEffects;
        if (sprites.Count == 0 && particles.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Vector3 cameraRight = camera.Transform.Right, cameraUp = camera.Transform.Up;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            if (sprite.Color.A <= 0f) continue;
            var t = sprite.Transform;
            Vector3 scale = t.LossyScale;
            Vector3 right = (sprite.Billboard ? cameraRight : t.Right) * (sprite.Size.X * scale.X * 0.5f);
            Vector3 up = (sprite.Billboard ? cameraUp : t.Up) * (sprite.Size.Y * scale.Y * 0.5f);
            Quad(_gpu.Get(sprite.Sprite), t.Position, right, up, sprite.Color);
        }
        for (int e = 0; e < particles.Count; e++)
        {
            var effect = particles[e];
            float half = effect.Size * 0.5f;
            foreach (ref readonly var p in effect.Particles)
                Quad(_gpu.White, p.Position, cameraRight * half, cameraUp * half, p.Color);
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void Quad(Texture2D texture, Vector3 centre, Vector3 right, Vector3 up, EngineColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var c = ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(centre - right + up, 0f, 0f);
        Vertex(centre - right - up, 0f, 1f);
        Vertex(centre + right - up, 1f, 1f);
        Vertex(centre + right + up, 1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    internal static Raylib_cs.Color ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    internal static Vector3 ToVector(EngineColor c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        // Only the maps array is the material's own: its shader and textures are unloaded below.
        foreach (var material in _litMaterials) Raylib.MemFree(material.Maps);
        Raylib.MemFree(_depthMaterial.Maps);
        _shadowMap.Dispose();
        _stillMap?.Dispose();
        _liveMap?.Dispose();
        DisposeMirror();
        _scaled.Dispose();
        _sky.Dispose();
        foreach (var shader in _lit) shader.Dispose();
        _gpu.Dispose();
    }

    // A veiled renderer's fade in steps, so that a veil easing in splits few batches.
    private const int VeilLevels = 16;

    private static byte VeilSteps(float fade) => (byte)Math.Clamp((int)MathF.Round(fade * VeilLevels), 0, VeilLevels);

    internal readonly record struct DrawKey(Engine.Rendering.Mesh Mesh, Engine.Rendering.Material? Material, bool ReceiveShadows, byte Veil, bool LampLit)
    {
        public bool SeeThrough => Material is { Color.A: < 1f } or { Blended: true };

        /// <summary>0 opaque, 1 see-through, 2 veiled: the order the 3D pass draws them in.</summary>
        public int Pass => Veil > 0 ? 2 : SeeThrough ? 1 : 0;
    }

    // The depth-only passes ignore materials, so meshes share a draw whatever their colour.
    internal readonly record struct CasterKey(Engine.Rendering.Mesh Mesh, bool TwoSided);
}
