namespace Schoolday.Engine.Input;

/// <summary>A gamepad's analogue inputs: sticks from -1 to 1 (y down is positive, as raylib and most pads report), triggers from 0 to 1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
