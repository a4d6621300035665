using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// A ceiling that steps out of the way: while the camera that draws the frame is above
/// <see cref="Height"/>, the renderers under this object are not drawn (those that cast shadows
/// still do, so the room's light does not change as the camera rises over the walls).
/// </summary>
public sealed class Cutaway : Behaviour
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<ShadowCasting> _casting = new();
    private bool _cut;

    /// <summary>World height above which the camera sees the room from above; 0 takes this object's own height.</summary>
    public float Height { get; set; }

    /// <summary>Whether the renderers are cut away this frame.</summary>
    public bool IsCut => _cut;

    // Gathered on the first frame, once the objects under this one are all there.
    protected internal override void OnFirstFrame()
    {
        _renderers.Clear();
        _casting.Clear();
        SceneObject.GetComponentsInChildren(_renderers);
        foreach (var renderer in _renderers) _casting.Add(renderer.ShadowCasting);
        _cut = false;
    }

    protected internal override void OnDisable() => Show(false);

    protected internal override void OnAfterFrame()
    {
        var camera = World.GetSystem<RenderSystem>().ActiveCamera;
        if (camera is null) return;
        float height = Height != 0f ? Height : Transform.Position.Y;
        Show(camera.Transform.Position.Y > height);
    }

    private void Show(bool cut)
    {
        if (cut == _cut) return;
        _cut = cut;
        for (int i = 0; i < _renderers.Count; i++)
        {
            // What cast no shadow before is simply not drawn while cut away.
            var renderer = _renderers[i];
            if (_casting[i] == ShadowCasting.Off) renderer.Enabled = !cut;
            else renderer.ShadowCasting = cut ? ShadowCasting.ShadowsOnly : _casting[i];
        }
    }
}
