using System.Numerics;

namespace Schoolday.Engine.Input;

/// <summary>
/// Feeds a gamepad into the virtual axes and buttons the game reads: the left stick walks (and
/// steers the car), the triggers drive it forward and back, the right stick turns the camera
/// through the "Mouse X"/"Mouse Y" axes, the face buttons hold "Jump" (South), "Run" (East) and
/// "Action" (West), and Start holds "Pause". Values are written only when they change, so a
/// pad at rest leaves the on-screen controls' values alone.
/// </summary>
public sealed class GamepadInput
{
    /// <summary>Stick deflection below this fraction counts as centred; above it the range is stretched back to 0..1.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>"Mouse X"/"Mouse Y" units per second at full right-stick deflection (at 60 frames a second a full turn of one unit a frame).</summary>
    public const float LookRate = 60f;

    /// <summary>The virtual button that presses the HUD's action button.</summary>
    public const string ActionButton = "Action";

    /// <summary>The virtual button that pauses, like Escape.</summary>
    public const string PauseButton = "Pause";

    private static readonly string[] Axes = ["Horizontal", "Vertical", "Mouse X", "Mouse Y"];

    private static readonly (GamepadButton Pad, string Name)[] Buttons =
    [
        (GamepadButton.FaceSouth, "Jump"), (GamepadButton.FaceEast, "Run"),
        (GamepadButton.FaceWest, ActionButton), (GamepadButton.Start, PauseButton),
    ];

    private readonly IGamepad _pad;
    private readonly float[] _written = new float[Axes.Length];
    private readonly bool[] _held = new bool[Buttons.Length];

    public GamepadInput(IGamepad pad) => _pad = pad;

    /// <summary>Writes this frame's pad state; <paramref name="deltaTime"/> (real seconds) scales the camera turn.</summary>
    public void Poll(InputState input, float deltaTime)
    {
        bool connected = _pad.IsConnected;
        Vector2 left = connected ? Stick(GamepadAxis.LeftX, GamepadAxis.LeftY) : Vector2.Zero;
        Vector2 right = connected ? Stick(GamepadAxis.RightX, GamepadAxis.RightY) : Vector2.Zero;
        float drive = connected ? Trigger(GamepadAxis.RightTrigger) - Trigger(GamepadAxis.LeftTrigger) : 0f;

        // Pads report y growing downwards: pushing a stick away is forward and up.
        Write(input, 0, left.X);
        Write(input, 1, Math.Clamp(-left.Y + drive, -1f, 1f));
        Write(input, 2, right.X * LookRate * deltaTime);
        Write(input, 3, -right.Y * LookRate * deltaTime);

        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = connected && _pad.IsDown(Buttons[i].Pad);
            if (down == _held[i]) continue;
            _held[i] = down;
            if (down) input.ReportGamepadUse();
            input.SetVirtualButton(Buttons[i].Name, down);
        }
    }

    private Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var value = new Vector2(_pad.Axis(x), _pad.Axis(y));
        float length = value.Length();
        if (length <= DeadZone) return Vector2.Zero;
        return value / length * Math.Min(1f, (length - DeadZone) / (1f - DeadZone));
    }

    private float Trigger(GamepadAxis axis)
    {
        float value = Math.Clamp(_pad.Axis(axis), 0f, 1f);
        return value <= DeadZone ? 0f : (value - DeadZone) / (1f - DeadZone);
    }

    private void Write(InputState input, int axis, float value)
    {
        if (value == _written[axis]) return;
        _written[axis] = value;
        if (value != 0f) input.ReportGamepadUse();
        input.SetVirtualAxis(Axes[axis], value);
    }
}
