using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;

namespace Schoolday.Scripting;

/// <summary>
/// An input source driven by code: keys, the mouse as the primary pointer, fingers, virtual axes
/// and buttons, and gestures (click, tap, key press, drag) that span frames. Gestures run one after
/// another, one step per frame; <see cref="Busy"/> says whether one is still running.
/// </summary>
/// <remarks>
/// Over another source (the window's own input) the scripted pointer takes over only while it is
/// held, and the release frame; without one it stays where it was last put.
/// </remarks>
public sealed class ScriptedInput(IInputSource? inner = null) : IInputSource
{
    /// <summary>Where the pointer rests before anything moves it: off the screen.</summary>
    public static readonly Vector2 Offscreen = new(-100f, -100f);

    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _releasedKeys = new();
    private readonly List<(int Id, Vector2 At)> _fingers = new();   // in the order they went down
    private readonly List<(string Name, float Value)> _axes = new();
    private readonly List<(string Name, bool Held)> _buttons = new();
    private readonly Queue<Gesture> _gestures = new();
    private bool _pointerHeld;
    private float _wheel;
    private bool _pointerOwned = inner is null;

    public IInputSource? Inner { get; } = inner;

    /// <summary>Where the scripted pointer is, in window pixels.</summary>
    public Vector2 Pointer { get; private set; } = Offscreen;

    public bool PointerHeld => _pointerHeld;

    /// <summary>True while a gesture has frames left to run.</summary>
    public bool Busy => _gestures.Count > 0;

    // --- state that holds until changed ---

    public void KeyDown(Key key) => _held.Add(key);

    public void KeyUp(Key key)
    {
        if (_held.Remove(key)) _releasedKeys.Add(key);
    }

    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>Sets a virtual axis from the next frame on (it keeps the value until set again).</summary>
    public void SetAxis(string name, float value) => _axes.Add((name, value));

    /// <summary>Holds or lets go of a virtual button from the next frame on.</summary>
    public void SetButton(string name, bool held) => _buttons.Add((name, held));

    public void PointerDown(Vector2 at)
    {
        Pointer = at;
        _pointerHeld = _pointerOwned = true;
    }

    public void PointerMove(Vector2 to)
    {
        Pointer = to;
        _pointerOwned = true;
    }

    public void PointerUp() => _pointerHeld = false;

    /// <summary>Turns the mouse wheel by some notches in the next frame (positive: away from the player).</summary>
    public void TurnWheel(float notches) => _wheel += notches;

    /// <summary>Holds a finger at a position (touch pointers are separate from the mouse).</summary>
    public void FingerDown(int finger, Vector2 at)
    {
        int i = IndexOfFinger(finger);
        if (i < 0) _fingers.Add((finger, at));
        else _fingers[i] = (finger, at);
    }

    public void FingerMove(int finger, Vector2 to)
    {
        int i = IndexOfFinger(finger);
        if (i >= 0) _fingers[i] = (finger, to);
    }

    public void FingerUp(int finger)
    {
        int i = IndexOfFinger(finger);
        if (i >= 0) _fingers.RemoveAt(i);
    }

    private int IndexOfFinger(int finger) => _fingers.FindIndex(f => f.Id == finger);

    // --- gestures ---

    /// <summary>The pointer goes down at a point for one frame and up the next.</summary>
    public void Click(Vector2 at) => _gestures.Enqueue(new PressGesture(() => PointerDown(at), PointerUp));

    /// <summary>A finger touches a point for one frame and lifts the next.</summary>
    public void Tap(Vector2 at, int finger = 0) => _gestures.Enqueue(new PressGesture(() => FingerDown(finger, at), () => FingerUp(finger)));

    /// <summary>A key goes down for one frame and up the next.</summary>
    public void PressKey(Key key) => _gestures.Enqueue(new PressGesture(() => KeyDown(key), () => KeyUp(key)));

    /// <summary>
    /// The pointer goes down at <paramref name="from"/>, moves in a straight line to
    /// <paramref name="to"/> over <paramref name="seconds"/> of real time, and is let go there in a
    /// frame of its own.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, double seconds) => _gestures.Enqueue(new DragGesture(from, to, seconds));

    /// <summary>Drops any gesture still running and lets go of the pointer.</summary>
    public void Cancel()
    {
        _gestures.Clear();
        _pointerHeld = false;
    }

    public void Poll(InputState input, World world)
    {
        Inner?.Poll(input, world);
        if (_gestures.TryPeek(out var gesture) && gesture.Step(this, world.Time.UnscaledDeltaTime)) _gestures.Dequeue();

        foreach (var key in _releasedKeys) input.SetKey(key, false);
        _releasedKeys.Clear();
        foreach (var key in _held) input.SetKey(key, true);
        foreach (var (name, value) in _axes) input.SetVirtualAxis(name, value);
        _axes.Clear();
        foreach (var (name, held) in _buttons) input.SetVirtualButton(name, held);
        _buttons.Clear();
        foreach (var (finger, at) in _fingers) input.SetFinger(finger, at);

        if (!_pointerOwned) return;
        input.AddMouseWheel(_wheel);
        _wheel = 0f;
        input.SetMousePosition(Pointer);
        input.SetMouseButton(MouseButton.Left, _pointerHeld);
        // Over the window's own input the frame that lets go is the last one the script holds the pointer.
        if (Inner is not null && !_pointerHeld) _pointerOwned = false;
    }

    /// <summary>One gesture; <see cref="Step"/> runs once per frame and says whether it has ended.</summary>
    private abstract class Gesture
    {
        public abstract bool Step(ScriptedInput input, double delta);
    }

    /// <summary>Something held for one frame and let go the next (a click, a tap, a key press).</summary>
    private sealed class PressGesture(Action press, Action release) : Gesture
    {
        private bool _pressed;

        public override bool Step(ScriptedInput input, double delta)
        {
            if (_pressed)
            {
                release();
                return true;
            }
            press();
            _pressed = true;
            return false;
        }
    }

    private sealed class DragGesture(Vector2 from, Vector2 to, double seconds) : Gesture
    {
        private int _phase;
        private double _elapsed;

        public override bool Step(ScriptedInput input, double delta)
        {
            switch (_phase)
            {
                case 0:
                    input.PointerDown(from);
                    _phase = 1;
                    return false;
                case 1:
                    _elapsed += delta;
                    float t = seconds <= 0 ? 1f : (float)Math.Min(1.0, _elapsed / seconds);
                    input.PointerMove(Vector2.Lerp(from, to, t));
                    if (t >= 1f) _phase = 2;
                    return false;
                default:
                    input.PointerUp();
                    return true;
            }
        }
    }
}
