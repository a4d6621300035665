using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// The shadows of what stands still (walls, furniture, parked cars) are drawn once into a kept
/// map a margin wider than the frame's, on the same texel grid and over the same depth range.
/// Each frame starts from a copy of its square under the view, and only what moves is drawn
/// over it, so the lit shader keeps its one lookup. The kept map is drawn again when the view
/// leaves its margin, the sun or the shadow distance changes, or a still caster moves, settles,
/// appears or goes away. Where the driver cannot copy between maps, every caster is drawn every frame.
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
    private ShadowMap? _stillMap;
    private LightPlacement _stillPlacement;
    private bool _stillDrawn;
    private int _copyX, _copyY;

    private static bool KeepsStillShadows => GlExports.BlitFramebuffer is not null;

    /// <summary>Places the frame's map, and decides whether the kept one still holds the view.</summary>
    private void FitShadows(Camera camera, Vector3 lightDirection, float distance)
    {
        var frame = LightPlacement.Around(camera, lightDirection, distance, ShadowMap.Size);
        if (!KeepsStillShadows)
        {
            _shadowMap.Aim(frame, frame.Near, frame.Depth);
            return;
        }
        if (!_stillDrawn || !frame.LiesWithin(_stillPlacement, StillMarginTexels, out _copyX, out _copyY))
        {
            _stillPlacement = frame.Widened(StillMarginTexels);
            _stillDrawn = false;
            _copyX = _copyY = StillMarginTexels;
        }
        var (near, depth) = StillDepthRange();
        _shadowMap.Aim(frame, near, depth);
    }

    // Both maps share the kept box's depth range, so that copied depths mean the same in the
    // frame's map; it reaches the margin further towards and away from the sun.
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

    /// <summary>Starts the frame's map: cleared, or from the kept map's square under the view (drawn again first when due).</summary>
    private void BeginShadowMap(RenderSystem scene)
    {
        if (!KeepsStillShadows)
        {
            _shadowMap.Begin();
            return;
        }
        if (!_stillDrawn || _tracker.StillCastersChanged) DrawStillShadows(scene);
        _shadowMap.BeginFrom(_stillMap!, _copyX, _copyY);
    }

    private void DrawStillShadows(RenderSystem scene)
    {
        _stillMap ??= new ShadowMap(_stillPlacement.Texels);
        var (near, depth) = StillDepthRange();
        _stillMap.Aim(_stillPlacement, near, depth);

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
        _tracker.KeepStillCasters();
        _stillDrawn = true;
    }
}
