using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Interaction;

/// <summary>
/// A puzzle slot, the drop zone of one piece: glows white while its piece hovers over it and red
/// for any other, and takes its piece when it is dropped here. Its first child's image is the glow
/// and the anchor a placed piece snaps to.
/// </summary>
public sealed class Droper : Behaviour, IDrop, IPointerEnter, IPointerExit
{
    private static readonly Color Right = Color.White;
    private static readonly Color Wrong = new(1f, 0.15f, 0.1f, 1f);

    // Taken on the first frame; target is the piece still expected (none once filled).
    public PuzzleManager? manager;
    public SceneObject? target;
    public Image? glow;

    protected override void OnFirstFrame()
    {
        glow = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Image>() : null;
        if (glow is null) World.Log.Error($"Droper on '{SceneObject.Path}' has no glow image on its first child");
        else glow.Enabled = false;
        manager = PuzzleManager.Instance;
    }

    /// <summary>Sets the piece this slot accepts.</summary>
    public void SetTarget(SceneObject obj) => target = obj;

    public void OnPointerEnter(PointerEvent pointer)
    {
        if (!Hovering(pointer)) return;
        glow!.Enabled = true;
        glow.color = pointer.Dragged == target ? Right : Wrong;
    }

    public void OnPointerExit(PointerEvent pointer)
    {
        if (Hovering(pointer)) glow!.Enabled = false;
    }

    private bool Hovering(PointerEvent pointer) =>
        glow is not null && manager is { Draging: true } && pointer.Dragged is not null && (pointer.IsDragging || target is not null);

    public void OnDrop(PointerEvent pointer)
    {
        if (glow is null) return;
        // Any other piece jumps back where its drag began; the red glow goes with it, since the
        // pointer leaving afterwards no longer counts as a hover.
        if (target is null || pointer.Dragged != target)
        {
            glow.Enabled = false;
            return;
        }
        var piece = target;
        var rect = piece.GetComponent<RectTransform>()!;
        var dragger = piece.GetComponent<Dragger>()!;
        // Snap onto the glow, then go back under the puzzle keeping that placement.
        rect.SetParent(glow.Transform);
        rect.anchoredPosition = Vector2.Zero;
        piece.Transform.Rotation = Quaternion.Identity;
        piece.Transform.LocalScale = Vector3.One;
        rect.SetParent(dragger.originalParent);
        glow.Enabled = false;
        target = null;
        dragger.Enabled = false;
        if (manager is not null)
        {
            manager.Draging = false;
            manager.Result();
        }
    }
}
