using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Input;

/// <summary>
/// The frame's input: keys, mouse, touches, and the virtual axes and buttons that the keyboard
/// and the on-screen controls feed. Sources write held states; edges (went down / went up) are
/// computed against the previous frame. Positions are window pixels from the top-left corner.
/// </summary>
public sealed class InputState : IFrameService
{
    /// <summary>Pixels of mouse movement that make one unit of the "Mouse X"/"Mouse Y" axes.</summary>
    public const float MouseAxisPixels = 10f;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _keysBefore = new bool[KeyCount];
    // What the devices report, before a capture hides keys from the game.
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _rawKeysBefore = new bool[KeyCount];
    private readonly bool[] _hiddenUntilReleased = new bool[KeyCount];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseBefore = new bool[3];
    // What the mouse reports, before a pointer capture hides its buttons from the game.
    private readonly bool[] _rawMouse = new bool[3];
    private readonly List<Touch> _touches = new(10);
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly Dictionary<int, Vector2> _fingersBefore = new();
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _virtualButtons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttonsBefore = new(StringComparer.Ordinal);
    private readonly List<string> _buttonNames = new();
    private Vector2 _mouseBeforePosition;
    private bool _mouseSeen;
    private bool _gamepadUsed;

    /// <summary>The keys of the keyboard actions (the walking axes and the Jump, Run, Crouch and Action buttons).</summary>
    public KeyBindings Bindings { get; } = new();

    /// <summary>The player's camera-turn speed: the look axes are multiplied by it where the camera reads them.</summary>
    public float LookSensitivity { get; set; } = 1f;

    /// <summary>Whether pushing the look up tilts the camera down (the player's inverted vertical look).</summary>
    public bool InvertLook { get; set; }

    /// <summary>The device the player pressed last: a key or mouse button, or the gamepad.</summary>
    public InputDevice LastDevice { get; private set; }

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }

    /// <summary>The wheel's turn this frame even where a pointer capture hides it from the game.</summary>
    public float RawMouseWheel { get; private set; }

    /// <summary>Touches of this frame, in the order the fingers went down.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    // --- Written by input sources during Poll ---

    /// <summary>Sets whether a key is held.</summary>
    public void SetKey(Key key, bool held) => _rawKeys[(int)key] = held;

    public void SetMouseButton(MouseButton button, bool held) => _mouse[(int)button] = held;

    public void SetMousePosition(Vector2 position) => MousePosition = position;

    public void AddMouseWheel(float amount) => MouseWheel += amount;

    /// <summary>Reports a finger held at a position this frame; fingers not reported are lifted.</summary>
    public void SetFinger(int fingerId, Vector2 position) => _fingers[fingerId] = position;

    /// <summary>
    /// Sets a virtual axis from an on-screen control (it keeps its value until set again). The
    /// keyboard wins over a virtual value when it gives a non-zero one.
    /// </summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    /// <summary>Presses (true) or releases (false) a virtual button; several controls may hold one button.</summary>
    public void SetVirtualButton(string name, bool held)
    {
        _virtualButtons.TryGetValue(name, out int holders);
        holders = Math.Max(0, holders + (held ? 1 : -1));
        _virtualButtons[name] = holders;
        if (!_buttons.ContainsKey(name)) RegisterButton(name);
    }

    /// <summary>A gamepad source reports that the player pressed or moved something on the pad this frame.</summary>
    public void ReportGamepadUse() => _gamepadUsed = true;

    // --- Read by the game ---

    /// <summary>
    /// Set while something covers the whole game and takes the keyboard (a full-screen ad): the
    /// game then reads every key as released, and the owner reads them with
    /// <see cref="GetCapturedKeyDown"/>. A key still held when the capture ends stays released for
    /// the game until it is let go, so one press never reaches both.
    /// </summary>
    public object? KeyboardCapture { get; set; }

    /// <summary>A key that went down this frame while the keyboard is captured.</summary>
    public bool GetCapturedKeyDown(Key key) => KeyboardCapture is not null && _rawKeys[(int)key] && !_rawKeysBefore[(int)key];

    /// <summary>Whether a key is held as the keyboard reports it, hidden from the game or not.</summary>
    public bool GetRawKey(Key key) => _rawKeys[(int)key];

    /// <summary>
    /// Takes the mouse from the game wherever it says so (a developer panel under the pointer): its
    /// buttons and wheel then read as untouched for the game, and only <see cref="GetRawMouseButton"/>
    /// and <see cref="RawMouseWheel"/> still see them. Asked once a frame, as the input is read.
    /// </summary>
    public IPointerCapture? PointerCapture { get; set; }

    /// <summary>Whether this frame's pointer went to <see cref="PointerCapture"/> instead of the game.</summary>
    public bool PointerCaptured { get; private set; }

    /// <summary>Whether a mouse button is held as the mouse reports it, captured or not.</summary>
    public bool GetRawMouseButton(MouseButton b) => _rawMouse[(int)b];

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysBefore[(int)key];
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    public bool GetMouseButton(MouseButton b) => _mouse[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouse[(int)b] && !_mouseBefore[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => !_mouse[(int)b] && _mouseBefore[(int)b];

    /// <summary>A virtual axis by name ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "TouchX", "TouchY"); 0 when unknown.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>A virtual axis as on-screen controls and gamepads last set it, without the keyboard or mouse; 0 when unset.</summary>
    public float GetVirtualAxis(string name) => Virtual(name);

    /// <summary>A virtual button held ("Jump", "Run").</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out bool v) && v;

    public bool GetButtonDown(string name) => GetButton(name) && !(_buttonsBefore.TryGetValue(name, out bool b) && b);

    public bool GetButtonUp(string name) => !GetButton(name) && _buttonsBefore.TryGetValue(name, out bool b) && b;

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++)
            {
                if (_keys[i] && !_keysBefore[i]) return true;
            }
            return GetMouseButtonDown(MouseButton.Left) || GetMouseButtonDown(MouseButton.Right);
        }
    }

    public InputState()
    {
        foreach (var name in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "TouchX", "TouchY" }) _axes[name] = 0f;
        RegisterButton(KeyBindings.Jump);
        RegisterButton(KeyBindings.Run);
        RegisterButton(KeyBindings.Crouch);
        RegisterButton(KeyBindings.Action);
    }

    private void RegisterButton(string name)
    {
        _buttons[name] = false;
        _buttonsBefore[name] = false;
        _buttonNames.Add(name);
    }

    /// <summary>Feeds the devices at the start of each frame (the window, an input script or a test).</summary>
    public IInputSource? Source { get; set; }

    void IFrameService.BeginFrame(World world)
    {
        BeginFrame();
        Source?.Poll(this, world);
        EndPoll();
    }

    /// <summary>Start of a frame: this frame's held states start as last frame's.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_keys, _keysBefore, KeyCount);
        Array.Copy(_rawKeys, _rawKeysBefore, KeyCount);
        Array.Copy(_mouse, _mouseBefore, 3);
        _mouseBeforePosition = MousePosition;
        MouseWheel = 0f;
        _fingersBefore.Clear();
        foreach (var pair in _fingers) _fingersBefore[pair.Key] = pair.Value;
        _fingers.Clear();
        foreach (var name in _buttonNames) _buttonsBefore[name] = _buttons[name];
    }

    /// <summary>After the sources wrote: compute movement, touch phases, axes and buttons.</summary>
    internal void EndPoll()
    {
        bool keyboardUsed = false;
        for (int k = 0; k < KeyCount; k++)
        {
            bool held = _rawKeys[k];
            if (!held) _hiddenUntilReleased[k] = false;
            else if (KeyboardCapture is not null) _hiddenUntilReleased[k] = true;
            _keys[k] = held && !_hiddenUntilReleased[k];
            keyboardUsed |= held && !_rawKeysBefore[k];
        }
        for (int b = 0; b < 3; b++) keyboardUsed |= _mouse[b] && !_mouseBefore[b];
        if (_gamepadUsed) LastDevice = InputDevice.Gamepad;
        if (keyboardUsed) LastDevice = InputDevice.KeyboardAndMouse;
        _gamepadUsed = false;

        MouseDelta = _mouseSeen ? MousePosition - _mouseBeforePosition : Vector2.Zero;
        _mouseSeen = true;
        Array.Copy(_mouse, _rawMouse, 3);
        RawMouseWheel = MouseWheel;
        PointerCaptured = PointerCapture?.Captures(MousePosition) == true;
        if (PointerCaptured)
        {
            Array.Clear(_mouse);
            MouseWheel = 0f;
        }

        _touches.Clear();
        foreach (var pair in _fingers)
        {
            if (_fingersBefore.TryGetValue(pair.Key, out var before))
            {
                var delta = pair.Value - before;
                _touches.Add(new Touch(pair.Key, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, pair.Value, delta));
            }
            else _touches.Add(new Touch(pair.Key, TouchPhase.Began, pair.Value, Vector2.Zero));
        }
        foreach (var pair in _fingersBefore)
        {
            if (!_fingers.ContainsKey(pair.Key)) _touches.Add(new Touch(pair.Key, TouchPhase.Ended, pair.Value, Vector2.Zero));
        }

        var keys = Bindings;
        _axes["Horizontal"] = Combine(Digital(keys.KeyOf(KeyBindings.Right), Key.Right) - Digital(keys.KeyOf(KeyBindings.Left), Key.Left), "Horizontal");
        _axes["Vertical"] = Combine(Digital(keys.KeyOf(KeyBindings.Forward), Key.Up) - Digital(keys.KeyOf(KeyBindings.Back), Key.Down), "Vertical");
        _axes["Mouse X"] = Combine(MouseDelta.X / MouseAxisPixels, "Mouse X", clamp: false);
        // Screen y grows downwards; moving the mouse up is a positive "Mouse Y".
        _axes["Mouse Y"] = Combine(-MouseDelta.Y / MouseAxisPixels, "Mouse Y", clamp: false);
        _axes["TouchX"] = Virtual("TouchX");
        _axes["TouchY"] = Virtual("TouchY");

        foreach (var name in _buttonNames)
        {
            bool keyboard = name is KeyBindings.Jump or KeyBindings.Run or KeyBindings.Crouch or KeyBindings.Action
                && _keys[(int)keys.KeyOf(name)];
            _buttons[name] = keyboard || (_virtualButtons.TryGetValue(name, out int holders) && holders > 0);
        }
    }

    private float Digital(Key a, Key b) => _keys[(int)a] || _keys[(int)b] ? 1f : 0f;

    private float Virtual(string name) => _virtualAxes.TryGetValue(name, out float v) ? v : 0f;

    private float Combine(float keyboard, string name, bool clamp = true)
    {
        float value = keyboard != 0f ? keyboard : Virtual(name);
        return clamp ? Math.Clamp(value, -1f, 1f) : value;
    }
}
