using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>What the UI system remembers of one pointer between frames.</summary>
internal sealed class PointerState
{
    public readonly PointerEvent Event;
    public readonly List<SceneObject> Hovered = new(8);
    public SceneObject? LastHit;
    public bool Known;
    public bool Pressing;
    public SceneObject? PressReceiver;
    public SceneObject? ClickTarget;
    public SceneObject? DragTarget;
    public bool SeenThisFrame;  // down this frame (an ended touch does not count)

    public PointerState(int id) => Event = new PointerEvent(id);

    public void Reset(int id)
    {
        Event.PointerId = id;
        Event.Dragged = null;
        Event.IsDragging = false;
        Event.Hovered = null;
        Event.Delta = default;
        Hovered.Clear();
        LastHit = null;
        Known = false;
        Pressing = false;
        PressReceiver = ClickTarget = DragTarget = null;
    }
}
