namespace Schoolday.Engine.Input;

/// <summary>The kind of device the player pressed last, which on-screen prompts follow.</summary>
public enum InputDevice
{
    KeyboardAndMouse,
    Gamepad,
}
