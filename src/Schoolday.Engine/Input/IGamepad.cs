namespace Schoolday.Engine.Input;

/// <summary>The first connected gamepad as read this frame (the window reads the real one; tests inject their own).</summary>
public interface IGamepad
{
    bool IsConnected { get; }

    /// <summary>A stick (-1 to 1) or trigger (0 to 1) as the pad reports it, before any dead zone.</summary>
    float Axis(GamepadAxis axis);

    bool IsDown(GamepadButton button);
}
