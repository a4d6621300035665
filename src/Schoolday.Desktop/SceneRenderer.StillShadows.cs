using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// The shadows of what stands still (walls, furniture, parked cars) are drawn once into a kept
/// map a margin wider than the frame's, on the same texel grid. A second map of that size, the
/// one the lit shader reads, holds a copy of it with what moves drawn over: each frame only the
/// patches the moving casters covered the frame before are copied back from the kept map before
/// they are drawn again, so neither map is cleared or copied whole while the view stays in the
/// margin, and the lit shader keeps its one lookup. The kept map is drawn again when the view
/// leaves its margin, the sun or the shadow distance changes, or a still caster moves, settles,
/// appears or goes away. Where the driver cannot copy between maps, every caster is drawn every
/// frame into the frame's own map.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// The kept map's reach past the frame's map on every side, in texels: about 12 m at the
    /// default shadow distance, so the view walks that far, or turns about 70° (which swings the
    /// part of the view that takes shadows round the eye), before the kept map is drawn again.
    /// </summary>
    internal const int StillMarginTexels = 1024;

    private readonly RendererTracker _tracker = new();
    private readonly BatchSet<CasterKey> _stillCasters = new();
    private ShadowMap? _stillMap, _liveMap;
    private LightPlacement _stillPlacement;
    private bool _stillDrawn;
    // The live map's patches the moving casters covered, in texels: [x0, y0, x1, y1).
    private TexelPatch[] _patches = new TexelPatch[128];
    private int _patchCount;

    private static bool KeepsStillShadows => GlExports.BlitFramebuffer is not null;

    /// <summary>
    /// Places the frame's box (the map drawn when nothing is kept, and the square that picks the
    /// moving casters), and decides whether the kept map still holds it.
    /// </summary>
    private void FitShadows(Camera camera, Vector3 lightDirection, float distance)
    {
        var frame = LightPlacement.Around(camera, lightDirection, distance, ShadowMap.Size);
        _shadowMap.Aim(frame, frame.Near, frame.Depth);
        if (KeepsStillShadows && (!_stillDrawn || !frame.LiesWithin(_stillPlacement, StillMarginTexels)))
        {
            _stillPlacement = frame.Widened(StillMarginTexels);
            _stillDrawn = false;
        }
    }

    // The kept and the live map's depth range: the view's, the margin further towards and away from the sun.
    private (float Near, float Depth) StillDepthRange()
    {
        var kept = _stillPlacement;
        float margin = StillMarginTexels * kept.Texel;
        float radius = kept.Radius * ShadowMap.Size / kept.Texels;
        return (kept.Along - 2f * radius - margin, 4f * radius + 2f * margin);
    }

    /// <summary>A frame without shadows keeps nothing: the casters' stillness is not followed meanwhile.</summary>
    private void ForgetStillShadows() => _stillDrawn = false;

    /// <summary>Whether a caster is drawn into the frame's map: all of them, or only those that move when the still ones are kept.</summary>
    private static bool DrawnEachFrame(TrackedRenderer tracked) => !KeepsStillShadows || !tracked.StillCaster;

    /// <summary>
    /// Starts the map the frame's moving casters go into and the lit shader reads: the frame's own,
    /// cleared, or the live one with last frame's moving casters taken out (the kept map drawn
    /// again first when due).
    /// </summary>
    private ShadowMap BeginShadowMap(RenderSystem scene)
    {
        if (!KeepsStillShadows)
        {
            _shadowMap.Begin();
            return _shadowMap;
        }
        if (!_stillDrawn || _tracker.StillCastersChanged) DrawStillShadows(scene);
        var live = _liveMap!;
        for (int i = 0; i < _patchCount; i++)
        {
            var p = _patches[i];
            live.CopyFrom(_stillMap!, p.X0, p.Y0, p.X1, p.Y1);
        }
        NotePatches(scene, live);
        live.Resume();
        return live;
    }

    // Where this frame's moving casters will land in the live map, overlapping patches joined.
    private void NotePatches(RenderSystem scene, ShadowMap live)
    {
        _patchCount = 0;
        var renderers = scene.MeshRenderers;
        float half = live.Texels * 0.5f;
        for (int i = 0; i < renderers.Count; i++)
        {
            var tracked = _tracker.At(i, renderers[i]);
            if (tracked is null || renderers[i].ShadowCasting == ShadowCasting.Off || !DrawnEachFrame(tracked)
                || !_shadowMap.Covers(tracked.Centre, tracked.Radius)) continue;
            Vector3 p = Vector3.Transform(tracked.Centre, live.ViewProjection);
            // Two texels more on each side for the rasteriser's rounding.
            float reach = tracked.Radius * live.Projection.M11 * half + 2f;
            float x = (p.X + 1f) * half, y = (p.Y + 1f) * half;
            AddPatch(new TexelPatch(Texel(x - reach, live), Texel(y - reach, live), Texel(x + reach + 1f, live), Texel(y + reach + 1f, live)));
        }
    }

    private static int Texel(float at, ShadowMap map) => Math.Clamp((int)MathF.Floor(at), 0, map.Texels);

    private void AddPatch(TexelPatch patch)
    {
        if (patch.X0 >= patch.X1 || patch.Y0 >= patch.Y1) return;
        for (int i = 0; i < _patchCount; i++)
        {
            if (!_patches[i].Overlaps(patch)) continue;
            _patches[i] = _patches[i].Joined(patch);
            return;
        }
        if (_patchCount == _patches.Length) Array.Resize(ref _patches, _patchCount * 2);
        _patches[_patchCount++] = patch;
    }

    private void DrawStillShadows(RenderSystem scene)
    {
        _stillMap ??= new ShadowMap(_stillPlacement.Texels);
        _liveMap ??= new ShadowMap(_stillPlacement.Texels);
        var (near, depth) = StillDepthRange();
        _stillMap.Aim(_stillPlacement, near, depth);
        _liveMap.Aim(_stillPlacement, near, depth);

        _stillCasters.Clear();
        var renderers = scene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var tracked = _tracker.At(i, renderers[i]);
            if (tracked is null || !tracked.StillCaster || !_stillMap.Covers(tracked.Centre, tracked.Radius)) continue;
            var mesh = tracked.Mesh!;
            _stillCasters.Add(new CasterKey(mesh.LowDetail ?? mesh, renderers[i].ShadowCasting == ShadowCasting.TwoSided), tracked.Transposed);
        }
        _stillCasters.RemoveEmpty();

        _stillMap.Begin();
        SetMatrices(_stillMap.View, _stillMap.Projection);
        DrawDepthOnly(_stillCasters);
        _stillMap.End();
        _liveMap.CopyFrom(_stillMap, 0, 0, _stillMap.Texels, _stillMap.Texels);
        _patchCount = 0;
        _tracker.KeepStillCasters();
        _stillDrawn = true;
    }

    private readonly record struct TexelPatch(int X0, int Y0, int X1, int Y1)
    {
        public bool Overlaps(in TexelPatch other) => X0 <= other.X1 && other.X0 <= X1 && Y0 <= other.Y1 && other.Y0 <= Y1;

        public TexelPatch Joined(in TexelPatch other) =>
            new(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }
}
