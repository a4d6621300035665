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
    // The kept map's reach past the frame's map on every side, in texels (about 6 m at the
    // default shadow distance): the view goes that far before it is drawn again.
    private const int StillMarginTexels = 512;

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
            _shadowMap.Aim(frame.Rotation, frame.Centre, frame.Near, frame.Depth, frame.Radius);
            return;
        }
        var kept = _stillPlacement;
        float texel = frame.Texel, margin = StillMarginTexels * texel;
        int dx = (int)MathF.Round((frame.Centre.X - kept.Centre.X) / texel);
        int dy = (int)MathF.Round((frame.Centre.Y - kept.Centre.Y) / texel);
        bool holds = _stillDrawn && kept.Rotation == frame.Rotation && kept.Radius == frame.Radius
            && Math.Abs(dx) <= StillMarginTexels && Math.Abs(dy) <= StillMarginTexels && MathF.Abs(frame.Along - kept.Along) <= margin;
        if (!holds)
        {
            _stillPlacement = kept = frame;
            _stillDrawn = false;
            dx = dy = 0;
        }
        _copyX = StillMarginTexels + dx;
        _copyY = StillMarginTexels + dy;
        _shadowMap.Aim(frame.Rotation, frame.Centre, kept.Near - margin, kept.Depth + 2f * margin, frame.Radius);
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
        _stillMap ??= new ShadowMap(ShadowMap.Size + 2 * StillMarginTexels);
        var kept = _stillPlacement;
        float margin = StillMarginTexels * kept.Texel;
        _stillMap.Aim(kept.Rotation, kept.Centre, kept.Near - margin, kept.Depth + 2f * margin, kept.Radius * _stillMap.Texels / ShadowMap.Size);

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
