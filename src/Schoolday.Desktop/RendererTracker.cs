using System.Numerics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// Keeps a <see cref="TrackedRenderer"/> for every mesh renderer drawn, found by its place in the
/// scene's list (checked, and looked up again when the list shifted), and tells when the set of
/// still shadow casters changed: one started moving or settled, appeared or went away.
/// </summary>
internal sealed class RendererTracker
{
    /// <summary>Frames without a change before a renderer's shadow joins the kept map (a door that swung, a car that parked).</summary>
    public const int SettleFrames = 90;

    // How much further than its rest shape a skinned part may reach when posed.
    private const float SkinnedReach = 1.2f;

    private readonly Dictionary<MeshRenderer, TrackedRenderer> _byRenderer = new();
    private TrackedRenderer?[] _slots = new TrackedRenderer?[256];
    private RenderSystem? _scene;
    private int _stillCasters, _stillCastersKept = -1;

    public int Frame { get; private set; }

    /// <summary>Whether this frame's still casters differ from those at the last <see cref="KeepStillCasters"/>.</summary>
    public bool StillCastersChanged { get; private set; }

    /// <summary>Starts a frame of <paramref name="scene"/>; another scene starts from nothing kept.</summary>
    public void BeginFrame(RenderSystem scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _byRenderer.Clear();
            Array.Clear(_slots);
            _stillCastersKept = -1;
        }
        Frame++;
        _stillCasters = 0;
        StillCastersChanged = false;
        if (_slots.Length < scene.MeshRenderers.Count) Array.Resize(ref _slots, scene.MeshRenderers.Count * 2);
    }

    /// <summary>The kept state of the renderer at <paramref name="index"/> of the scene's list, brought up to this frame.</summary>
    public TrackedRenderer Track(int index, MeshRenderer renderer, Mesh drawn)
    {
        var tracked = _slots[index];
        if (tracked is null || !ReferenceEquals(tracked.Renderer, renderer))
        {
            if (!_byRenderer.TryGetValue(renderer, out tracked))
            {
                tracked = new TrackedRenderer(renderer);
                _byRenderer.Add(renderer, tracked);
            }
            _slots[index] = tracked;
        }
        // A skinned part is placed by its model's root, culled by its rest shape grown for poses
        // that reach out, and bent every frame: it is never a still caster.
        bool skinned = renderer is SkinnedMeshRenderer;
        tracked.Refresh(drawn, renderer.Placement.LocalToWorld, skinned ? SkinnedReach : 1f, deforms: skinned, Frame);
        bool still = renderer.ShadowCasting != ShadowCasting.Off && tracked.IsStill(Frame, SettleFrames);
        if (still != tracked.StillCaster)
        {
            tracked.StillCaster = still;
            StillCastersChanged = true;
        }
        if (still) _stillCasters++;
        return tracked;
    }

    /// <summary>Ends the walk over the renderers: still casters that were not seen again went away.</summary>
    public void EndFrame()
    {
        if (_stillCasters != _stillCastersKept) StillCastersChanged = true;
    }

    /// <summary>The renderer at <paramref name="index"/> of the scene's list as tracked this frame, or null when it was skipped.</summary>
    public TrackedRenderer? At(int index, MeshRenderer renderer)
    {
        var tracked = _slots[index];
        return tracked is not null && ReferenceEquals(tracked.Renderer, renderer) && tracked.SeenFrame == Frame ? tracked : null;
    }

    /// <summary>Notes this frame's still casters as the ones kept, and forgets renderers that were not drawn.</summary>
    public void KeepStillCasters()
    {
        _stillCastersKept = _stillCasters;
        StillCastersChanged = false;
        foreach (var (renderer, tracked) in _byRenderer)
        {
            if (tracked.SeenFrame != Frame) _byRenderer.Remove(renderer);
        }
        int count = _scene?.MeshRenderers.Count ?? 0;
        if (count < _slots.Length) Array.Clear(_slots, count, _slots.Length - count);
    }
}
