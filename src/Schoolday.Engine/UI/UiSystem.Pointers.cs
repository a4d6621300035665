/*
 * Turns each frame's mouse and touch input into enter, exit, down, up, click, drag, drop and
 * scroll calls on scene objects. PointerEvents brings the layout up to date, then runs Process
 * once for the mouse and once per reported touch: raycast, hover, then press, move or release.
 * What a pointer pressed, drags and hovers stays in its PointerState between frames, so a later up
 * or exit reaches the right object. Calls go through Deliver, which skips dead receivers and logs
 * their exceptions. SceneUnloading must run while the old scene's objects still exist, since it
 * sends them their last events.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;

namespace Schoolday.Engine.UI;

// Pointer events: the mouse's left button and every finger are separate pointers.
public sealed partial class UiSystem
{
    private readonly PointerState _mouse = new(PointerEvent.MouseId);
    private readonly Dictionary<int, PointerState> _fingers = new();
    /// <summary>
    /// States of lifted fingers, reused for later touches; Reset gives them the new finger's id.
    /// </summary>
    private readonly Stack<PointerState> _spareFingers = new();
    private readonly List<int> _liftedFingers = new(4);
    /// <summary>
    /// Scratch list valid only inside one Hover call, which clears and refills it.
    /// </summary>
    private readonly List<SceneObject> _chain = new(8);

    private static readonly Action<IPointerDown, PointerEvent> SendDown = static (r, e) => r.OnPointerDown(e);
    private static readonly Action<IPointerUp, PointerEvent> SendUp = static (r, e) => r.OnPointerUp(e);
    private static readonly Action<IPointerClick, PointerEvent> SendClick = static (r, e) => r.OnPointerClick(e);
    private static readonly Action<IPointerEnter, PointerEvent> SendEnter = static (r, e) => r.OnPointerEnter(e);
    private static readonly Action<IPointerExit, PointerEvent> SendExit = static (r, e) => r.OnPointerExit(e);
    private static readonly Action<IBeginDrag, PointerEvent> SendBeginDrag = static (r, e) => r.OnBeginDrag(e);
    private static readonly Action<IDrag, PointerEvent> SendDrag = static (r, e) => r.OnDrag(e);
    private static readonly Action<IEndDrag, PointerEvent> SendEndDrag = static (r, e) => r.OnEndDrag(e);
    private static readonly Action<IDrop, PointerEvent> SendDrop = static (r, e) => r.OnDrop(e);
    private static readonly Action<IScroll, PointerEvent> SendScroll = static (r, e) => r.OnScroll(e);

    /// <summary>
    /// True when the pointer (a finger id, or <see cref="PointerEvent.MouseId"/>) is over an
    /// element that catches it, as of this frame's pointer events.
    /// </summary>
    public bool IsPointerOverElement(int pointerId)
    {
        if (pointerId == PointerEvent.MouseId) return _mouse.LastHit is not null;
        // A finger lifted this frame has already left the dictionary, so it gives false.
        return _fingers.TryGetValue(pointerId, out var finger) && finger.LastHit is not null;
    }

    protected internal override void PointerEvents()
    {
        // Raycast reads the rectangles of the last layout, so that must be current before any
        // pointer is processed.
        UpdateLayout();
        var input = World.Input;

        Process(_mouse, input.MousePosition, input.GetMouseButtonDown(MouseButton.Left),
            input.GetMouseButtonUp(MouseButton.Left));
        if (input.MouseWheel != 0f)
        {
            // The event object is reused, so the delta is set only for this delivery and zeroed
            // after it.
            _mouse.Event.ScrollDelta = input.MouseWheel;
            Deliver(FindReceiver<IScroll>(_mouse.LastHit), _mouse.Event, SendScroll);
            _mouse.Event.ScrollDelta = 0f;
        }

        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (!_fingers.TryGetValue(touch.FingerId, out var finger))
            {
                // An unknown finger that is already ending never pressed anything, so there is
                // nothing to release.
                if (touch.Phase == TouchPhase.Ended) continue;
                finger = _spareFingers.Count > 0 ? _spareFingers.Pop() : new PointerState(touch.FingerId);
                finger.Reset(touch.FingerId);
                _fingers[touch.FingerId] = finger;
            }
            // An ended touch stays unmarked, so the loop below removes it in the same frame.
            finger.SeenThisFrame = touch.Phase != TouchPhase.Ended;
            Process(finger, touch.Position, touch.Phase == TouchPhase.Began, touch.Phase == TouchPhase.Ended);
        }

        // Fingers that ended this frame, or vanished without an end, are let go.
        foreach (var pair in _fingers)
        {
            var finger = pair.Value;
            if (!finger.SeenThisFrame)
            {
                // Still pressing here means the touch vanished without an end; the null hit gives
                // up and end-drag but no click or drop.
                if (finger.Pressing) Release(finger, null);
                _liftedFingers.Add(pair.Key);
            }
            finger.SeenThisFrame = false;
        }
        for (int i = 0; i < _liftedFingers.Count; i++)
        {
            var finger = _fingers[_liftedFingers[i]];
            Hover(finger, null);
            finger.LastHit = null;
            _fingers.Remove(_liftedFingers[i]);
            _spareFingers.Push(finger);
        }
        _liftedFingers.Clear();
    }

    /// <summary>Before a scene goes, pointers let go of its objects: held ones are released, hovered ones exited.</summary>
    protected internal override void SceneUnloading()
    {
        LetGo(_mouse);
        _mouse.Reset(PointerEvent.MouseId);
        foreach (var pair in _fingers)
        {
            LetGo(pair.Value);
            _spareFingers.Push(pair.Value);
        }
        _fingers.Clear();
    }

    private void LetGo(PointerState state)
    {
        // Release comes before Hover so that the held object gets its up before its exit.
        if (state.Pressing) Release(state, null);
        Hover(state, null);
    }

    private void Process(PointerState state, Vector2 position, bool down, bool up)
    {
        var e = state.Event;
        // The first sample has no earlier position, so its delta is zero rather than a jump from
        // the origin.
        e.Delta = state.Known ? position - e.Position : Vector2.Zero;
        e.Position = position;
        state.Known = true;

        var hit = Raycast(position);
        e.Hovered = hit;
        state.LastHit = hit;
        // Hover runs before Press, so an object gets enter before down.
        Hover(state, hit);

        // Press and release can both run in one frame, so a quick click is not lost. The frame of
        // the release skips Move, so a drag can't begin in it.
        if (down && !state.Pressing) Press(state, hit);
        else if (state.Pressing && !up) Move(state);
        if (up && state.Pressing) Release(state, hit);
    }

    private void Press(PointerState state, SceneObject? hit)
    {
        var e = state.Event;
        e.PressPosition = e.Position;
        state.Pressing = true;
        state.ClickTarget = FindReceiver<IPointerClick>(hit);
        // An IDrag receiver anywhere up the chain wins over a nearer one that has only IBeginDrag.
        state.DragTarget = FindReceiver<IDrag>(hit) ?? FindReceiver<IBeginDrag>(hit);
        // With no down receiver, the click target takes its place and gets the up.
        state.PressReceiver = Deliver(FindReceiver<IPointerDown>(hit), e, SendDown) ?? state.ClickTarget;
    }

    private void Move(PointerState state)
    {
        var e = state.Event;
        if (!e.IsDragging)
        {
            // Distance is measured straight from the press point, not summed along the path: with
            // a threshold of 8, an offset of (5, 6) is about 7.8 and waits, while (6, 6) is about
            // 8.5 and starts the drag.
            if (state.DragTarget is null || Vector2.Distance(e.Position, e.PressPosition) < DragThreshold) return;
            // A drag cancels the click, and a press on something else than the dragged object ends there.
            e.IsDragging = true;
            e.Dragged = state.DragTarget;
            state.ClickTarget = null;
            // When both are the same object the press is kept, which Slider relies on: its OnDrag
            // works only while IsPressed. Otherwise the receiver is cleared so that Release
            // doesn't send a second up.
            if (state.PressReceiver is not null && state.PressReceiver != state.DragTarget)
            {
                Deliver(state.PressReceiver, e, SendUp);
                state.PressReceiver = null;
            }
            Deliver(state.DragTarget, e, SendBeginDrag);
            Deliver(state.DragTarget, e, SendDrag);
            return;
        }
        if (e.Delta != Vector2.Zero) Deliver(state.DragTarget, e, SendDrag);
    }

    private void Release(PointerState state, SceneObject? hit)
    {
        var e = state.Event;
        Deliver(state.PressReceiver, e, SendUp);
        // The click needs the same nearest click receiver at press and release, so press and
        // release may hit different children of one button.
        if (state.ClickTarget is not null && FindReceiver<IPointerClick>(hit) == state.ClickTarget)
            Deliver(state.ClickTarget, e, SendClick);
        if (e.IsDragging)
        {
            // Drop goes out before end-drag and before Dragged is cleared, so its receiver can
            // still read what was dragged.
            Deliver(FindReceiver<IDrop>(hit), e, SendDrop);
            Deliver(state.DragTarget, e, SendEndDrag);
        }
        state.Pressing = false;
        state.PressReceiver = state.ClickTarget = state.DragTarget = null;
        e.IsDragging = false;
        e.Dragged = null;
    }

    /// <summary>Sends exit to the objects the pointer left and enter to those it reached, innermost first.</summary>
    private void Hover(PointerState state, SceneObject? hit)
    {
        // Both lists run from the hit object up to the root. Moving from C in B in A to D in A
        // compares [C, B, A] with [D, A]: C and B get exit, D gets enter, and A gets nothing.
        var before = state.Hovered;
        _chain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) _chain.Add(t.SceneObject);
        var e = state.Event;
        for (int i = 0; i < before.Count; i++)
        {
            if (!_chain.Contains(before[i])) Deliver(before[i], e, SendExit);
        }
        for (int i = 0; i < _chain.Count; i++)
        {
            if (!before.Contains(_chain[i])) Deliver(_chain[i], e, SendEnter);
        }
        before.Clear();
        before.AddRange(_chain);
    }

    /// <summary>The object itself or its nearest ancestor with a live receiver of type T.</summary>
    private static SceneObject? FindReceiver<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T && IsLive(components[i])) return t.SceneObject;
            }
        }
        return null;
    }

    /// <summary>Calls every live receiver of type T on the object; returns the object when one was called.</summary>
    private SceneObject? Deliver<T>(SceneObject? target, PointerEvent e, Action<T, PointerEvent> send) where T : class
    {
        // Targets are remembered across frames and may have been destroyed since.
        if (target is null || target.IsDestroyed) return null;
        bool delivered = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T receiver || !IsLive(components[i])) continue;
            // Set before the call, so a receiver that throws still counts as reached.
            delivered = true;
            try
            {
                send(receiver, e);
            }
            catch (Exception ex)
            {
                World.Log.Exception(ex, $"{components[i]} pointer event");
            }
        }
        return delivered ? target : null;
    }

    /// <summary>
    /// A Behaviour must itself be enabled; other components need only an active object.
    /// </summary>
    private static bool IsLive(Component component) =>
        component is Behaviour b ? b.IsActiveAndEnabled : component.SceneObject.ActiveInHierarchy;
}
