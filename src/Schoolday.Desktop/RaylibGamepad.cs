/*
 * Answers the engine's gamepad queries by translating its axis and button names into raylib's and
 * reading the pad's current state on each call. Nothing is cached here, so connection, axes and
 * buttons are separate reads that all go to the same pad index.
 */
using Raylib_cs;
using Schoolday.Engine.Input;
using EngineAxis = Schoolday.Engine.Input.GamepadAxis;
using EngineButton = Schoolday.Engine.Input.GamepadButton;

namespace Schoolday.Desktop;

/// <summary>The first gamepad raylib knows of (raylib's standard layout: the right face buttons, Start as "middle right").</summary>
internal sealed class RaylibGamepad : IGamepad
{
    private const int Pad = 0;

    public bool IsConnected => Raylib.IsGamepadAvailable(Pad);

    /// <summary>
    /// Stick values pass through unchanged, with no dead zone applied here. Triggers are rescaled
    /// to 0..1: a half pull of 0 becomes (0 + 1) * 0.5 = 0.5. An unlisted axis reads as 0 instead
    /// of throwing.
    /// </summary>
    public float Axis(EngineAxis axis) => axis switch
    {
        EngineAxis.LeftX => Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftX),
        EngineAxis.LeftY => Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftY),
        EngineAxis.RightX => Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightX),
        EngineAxis.RightY => Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightY),
        // raylib reports a released trigger as -1 and a fully pulled one as 1.
        EngineAxis.LeftTrigger => (Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f,
        EngineAxis.RightTrigger => (Raylib.GetGamepadAxisMovement(Pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f,
        _ => 0f,
    };

    /// <summary>
    /// Face buttons are matched by position, not by printed label, so south is raylib's lower one.
    /// An unlisted button is queried as Unknown rather than throwing.
    /// </summary>
    public bool IsDown(EngineButton button) => Raylib.IsGamepadButtonDown(Pad, button switch
    {
        EngineButton.FaceSouth => Raylib_cs.GamepadButton.RightFaceDown,
        EngineButton.FaceEast => Raylib_cs.GamepadButton.RightFaceRight,
        EngineButton.FaceWest => Raylib_cs.GamepadButton.RightFaceLeft,
        EngineButton.FaceNorth => Raylib_cs.GamepadButton.RightFaceUp,
        EngineButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        EngineButton.Back => Raylib_cs.GamepadButton.MiddleLeft,
        _ => Raylib_cs.GamepadButton.Unknown,
    });
}
