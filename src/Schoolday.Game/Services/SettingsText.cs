using System.Globalization;
using Schoolday.Engine.Input;

namespace Schoolday.Game.Services;

/// <summary>Every word the settings panel and the on-screen prompts show, in one place.</summary>
public static class SettingsText
{
    public const string SoundPage = "Sound";
    public const string DisplayPage = "Display";
    public const string QualityPage = "Quality";
    public const string ControlsPage = "Controls";
    public const string GamePage = "Game";

    public const string MasterVolume = "All sound";
    public const string MusicVolume = "Music volume";
    public const string EffectsVolume = "Effects volume";
    public const string DisplayMode = "Display mode";
    public const string WindowSize = "Window size";
    public const string VSync = "Vertical sync";
    public const string FrameRateCap = "Frame-rate cap";
    public const string Shadows = "Shadows";
    public const string RenderScale = "Render scale";
    public const string MouseSensitivity = "Look sensitivity";
    public const string InvertLook = "Invert vertical look";
    public const string TextSize = "Text size";
    public const string ResetKeys = "Reset keys";
    public const string ResetProgress = "Reset progress";
    public const string PressAKey = "Press a key";
    public const string ConfirmResetProgress = "Start the day again from the first level? Settings, cash and clothes stay.";
    public const string Yes = "Reset";
    public const string No = "Cancel";
    public const string ProgressCleared = "Progress reset";
    public const string Previous = "<";
    public const string Next = ">";

    public static string Percent(float value) => ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture) + " %";

    public static string OnOff(bool on) => on ? "On" : "Off";

    public static string Mode(bool fullscreen) => fullscreen ? "Full screen" : "Window";

    public static string Size(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width} × {height}");

    public static string FrameRate(int cap) => cap == 0 ? "No cap" : cap.ToString(CultureInfo.InvariantCulture) + " fps";

    public static string ShadowLevel(int level) => level switch { 0 => "Off", 1 => "Low", _ => "High" };

    public static string Times(float value) => value.ToString("0.##", CultureInfo.InvariantCulture) + "×";

    public static string ActionName(string action) => action switch
    {
        KeyBindings.Forward => "Walk forward",
        KeyBindings.Back => "Walk back",
        KeyBindings.Left => "Walk left",
        KeyBindings.Right => "Walk right",
        KeyBindings.Jump => "Jump",
        KeyBindings.Run => "Run",
        KeyBindings.Crouch => "Crouch",
        KeyBindings.Action => "Use",
        _ => action,
    };

    public static string KeyName(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    /// <summary>The pad's face button that does an action, as its label reads; null where the pad has none.</summary>
    public static string? PadButtonName(string action) => action switch
    {
        KeyBindings.Jump => "A",
        KeyBindings.Run => "B",
        KeyBindings.Action => "X",
        _ => null,
    };

    public static string Taken(Key key, string holder) => $"{KeyName(key)} is already \"{ActionName(holder)}\"";

    public static string Reserved(Key key) => $"{KeyName(key)} keeps its own job";
}
