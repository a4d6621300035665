using System.Numerics;
using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// The reflection in a mirror: while one faces the camera on screen, the scene is drawn into a
/// small target from the camera's reflection behind the glass, through the mirror's rectangle as
/// the window of an off-centre view, so the picture lies on the glass exactly as it is. The glass
/// then shows it on a quad like a sprite. One mirror a frame: the one that covers the most pixels.
/// </summary>
internal sealed partial class SceneRenderer
{
    // Mirrors narrower than this on screen stay plain glass.
    private const float MirrorBelowPixels = 24f;

    // How far past the glass the reflection reaches, in metres.
    private const float MirrorDepth = 30f;

    // The quad stands this far in front of the mirror's plane, over the glass behind it.
    private const float MirrorLift = 0.002f;

    // A reflection is drawn again every this many frames while its mirror stays on screen.
    private const int MirrorRefreshFrames = 3;

    private readonly BatchSet<DrawKey> _mirrorDraws = new();
    private int _mirrorFrames;
    private RenderTexture2D _mirrorTarget;
    private Mirror? _mirrorShown;
    // The shown mirror's corners in the world, in the order the quad is drawn, and where each
    // falls in the reflection's target.
    private readonly Vector3[] _mirrorCorners = new Vector3[4];
    private readonly Vector2[] _mirrorTexels = new Vector2[4];

    /// <summary>Draws the reflection of the mirror the camera sees best (if any) into its target.</summary>
    private void DrawMirror(RenderSystem scene, Camera camera, in ViewVolume view, in FrameLight light, bool shadows)
    {
        var shown = MirrorOnScreen(scene.Mirrors, camera.Transform.Position, view);
        // The same mirror keeps its picture for two frames of three: the reflection costs a third
        // of a view (under software GL about as much as the lamps of a room), and one two frames
        // late is not seen.
        bool fresh = shown is not null && (!ReferenceEquals(shown, _mirrorShown) || ++_mirrorFrames >= MirrorRefreshFrames);
        _mirrorShown = shown;
        if (!fresh || shown is not { } mirror) return;
        _mirrorFrames = 0;

        // The camera's reflection behind the glass, looking out through it into the room.
        Vector3 facing = Vector3.Normalize(mirror.Facing), centre = mirror.Centre;
        Vector3 eye = camera.Transform.Position;
        float distance = Vector3.Dot(eye - centre, facing);
        Vector3 reflected = eye - 2f * distance * facing;
        Quaternion rotation = mirror.Transform.Rotation * GameMath.Euler(0f, 180f, 0f);
        Matrix4x4 viewMatrix = Matrix4x4.CreateTranslation(-reflected) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation));

        var (halfWidth, halfHeight) = mirror.HalfSides;
        _mirrorCorners[0] = centre - halfWidth + halfHeight;
        _mirrorCorners[1] = centre - halfWidth - halfHeight;
        _mirrorCorners[2] = centre + halfWidth - halfHeight;
        _mirrorCorners[3] = centre + halfWidth + halfHeight;
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            Vector3 v = Vector3.Transform(_mirrorCorners[i], viewMatrix);
            _mirrorTexels[i] = new Vector2(v.X / v.Z, v.Y / v.Z);
            left = MathF.Min(left, _mirrorTexels[i].X);
            right = MathF.Max(right, _mirrorTexels[i].X);
            bottom = MathF.Min(bottom, _mirrorTexels[i].Y);
            top = MathF.Max(top, _mirrorTexels[i].Y);
        }
        for (int i = 0; i < 4; i++)
        {
            var t = _mirrorTexels[i];
            _mirrorTexels[i] = new Vector2((t.X - left) / (right - left), (t.Y - bottom) / (top - bottom));
            _mirrorCorners[i] += facing * MirrorLift;
        }

        // Everything nearer than the glass is behind it; the view starts there.
        float near = distance, far = distance + MirrorDepth;
        var projection = OffCentre(left, right, bottom, top, near, far);
        var (width, height) = MirrorTargetSize(mirror, halfWidth.Length(), halfHeight.Length());
        var mirrorView = new ViewVolume(reflected, rotation, near, far,
            MathF.Max(-left, right), MathF.Max(-bottom, top), height);
        CollectMirrorBatches(scene, mirrorView);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_mirrorTarget.Id);
        Rlgl.Viewport(0, 0, width, height);
        var fog = light.FogColor;
        Rlgl.ClearColor(ToByte(fog.X), ToByte(fog.Y), ToByte(fog.Z), 255);
        Rlgl.ClearScreenBuffers();
        SetMatrices(viewMatrix, projection);
        foreach (var shader in _lit) shader.SetLight(light, reflected);
        SetLampVariant();
        DrawMeshes(_mirrorDraws, shadows, 0, _mirrorDraws.Count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Lays the reflection drawn this frame over its glass (after the opaque meshes, in the view's matrices).</summary>
    private void DrawMirrorGlass()
    {
        if (_mirrorShown is not { } mirror) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(_mirrorTarget.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        var tint = ToRaylib(mirror.Tint);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, 255);
        for (int i = 0; i < 4; i++) Vertex(_mirrorCorners[i], _mirrorTexels[i].X, _mirrorTexels[i].Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The mirror that covers the most pixels of the view and faces the eye, or null.</summary>
    private static Mirror? MirrorOnScreen(IReadOnlyList<Mirror> mirrors, Vector3 eye, in ViewVolume view)
    {
        Mirror? best = null;
        float bestPixels = MirrorBelowPixels;
        for (int i = 0; i < mirrors.Count; i++)
        {
            var mirror = mirrors[i];
            var (halfWidth, halfHeight) = mirror.HalfSides;
            if (Vector3.Dot(eye - mirror.Centre, mirror.Facing) <= 0.01f) continue;
            if (!view.Sees(mirror.Centre, (halfWidth + halfHeight).Length(), out float pixels) || pixels < bestPixels) continue;
            best = mirror;
            bestPixels = pixels;
        }
        return best;
    }

    /// <summary>
    /// A view through the window from (left, bottom) to (right, top) per metre ahead, in the
    /// camera's convention (depth -1 at the near plane, 1 at the far one, w the distance ahead).
    /// </summary>
    internal static Matrix4x4 OffCentre(float left, float right, float bottom, float top, float near, float far) => new(
        2f / (right - left), 0f, 0f, 0f,
        0f, 2f / (top - bottom), 0f, 0f,
        -(right + left) / (right - left), -(top + bottom) / (top - bottom), (far + near) / (far - near), 1f,
        0f, 0f, -2f * far * near / (far - near), 0f);

    // The target keeps the glass's shape, its longer side the mirror's resolution.
    private (int Width, int Height) MirrorTargetSize(Mirror mirror, float halfWidth, float halfHeight)
    {
        int longer = Math.Clamp(mirror.Resolution, 16, 1024);
        float aspect = halfWidth / MathF.Max(halfHeight, 1e-4f);
        int width = aspect >= 1f ? longer : Math.Max(8, (int)(longer * aspect));
        int height = aspect >= 1f ? Math.Max(8, (int)(longer / aspect)) : longer;
        if (_mirrorTarget.Id == 0 || _mirrorTarget.Texture.Width != width || _mirrorTarget.Texture.Height != height)
        {
            if (_mirrorTarget.Id != 0) Raylib.UnloadRenderTexture(_mirrorTarget);
            _mirrorTarget = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(_mirrorTarget.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_mirrorTarget.Texture, TextureWrap.Clamp);
        }
        return (width, height);
    }

    // What the reflection sees, from the renderers the frame's walk already placed: solid (no
    // veil, which is for what stands in the camera's way), coarse where small in the target.
    private void CollectMirrorBatches(RenderSystem scene, in ViewVolume view)
    {
        _mirrorDraws.Clear();
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.ShadowCasting == ShadowCasting.ShadowsOnly || _tracker.At(i, renderer) is not { Mesh: { } mesh } tracked) continue;
            if (!view.Sees(tracked.Centre, tracked.Radius, out float pixels)) continue;
            if (renderer is SkinnedMeshRenderer skinned) mesh = skinned.Pose()!;
            var key = new DrawKey(Detailed(mesh, pixels), renderer.Material, renderer.ReceiveShadows, 0, _lamps.Reach(tracked.Centre, tracked.Radius));
            _mirrorDraws.Add(key, tracked.Transposed, MathF.Max(0f, Vector3.Distance(tracked.Centre, view.Eye) - tracked.Radius));
        }
        _mirrorDraws.RemoveEmpty();
        _mirrorDraws.Sort(DrawOrder);
    }

    private void DisposeMirror()
    {
        if (_mirrorTarget.Id != 0) Raylib.UnloadRenderTexture(_mirrorTarget);
        _mirrorTarget = default;
    }
}
