/*
 * Registers text ids while the type initialises and turns setting values, keys and actions into
 * display strings. Each id passes through Ids.Add, directly or by way of Caption, so All is filled
 * before outside code can read it. Captions are kept as marked ids, while values keep bare ids
 * that the methods look up in the Strings the caller passes. Taken and Reserved build their
 * messages on KeyName and ActionName, so a key or action reads the same in a message as it does
 * alone.
 */
using System.Globalization;
using Schoolday.Engine.Input;
using Schoolday.Engine.Text;
using Schoolday.Game.Util;

namespace Schoolday.Game.Services;

/// <summary>
/// Every word the settings panel and the on-screen prompts show, as string ids in one place: the
/// captions as marked ids (a label shows them in the player's language and follows a change of
/// it), the values through the player's tables.
/// </summary>
public static class SettingsText
{
    /// <summary>
    /// Must stay the first static field: static initialisers run in textual order, and those below
    /// call Ids.Add. Moved under them, it would still be null and the type would fail to
    /// initialise.
    /// </summary>
    private static readonly TextIds Ids = new();

    /// <summary>Every id the settings card and the prompts show.</summary>
    public static IReadOnlyList<string> All => Ids.All;

    /// <summary>
    /// Registers and marks in one step, so a caption made here cannot be missing from All.
    /// </summary>
    private static string Caption(string id) => GameText.Marked(Ids.Add(id));

    /// <summary>
    /// Evaluated once, yet a later change of language does no harm: the field holds the marked id,
    /// not the translated words.
    /// </summary>
    public static readonly string SoundPage = Caption("settings.page.sound");
    public static readonly string DisplayPage = Caption("settings.page.display");
    public static readonly string QualityPage = Caption("settings.page.quality");
    public static readonly string ControlsPage = Caption("settings.page.controls");
    public static readonly string GamePage = Caption("settings.page.game");

    public static readonly string MasterVolume = Caption("settings.master_volume");
    public static readonly string MusicVolume = Caption("settings.music_volume");
    public static readonly string EffectsVolume = Caption("settings.effects_volume");
    public static readonly string DisplayMode = Caption("settings.display_mode");
    public static readonly string WindowSize = Caption("settings.window_size");
    public static readonly string VSync = Caption("settings.vsync");
    public static readonly string FrameRateCap = Caption("settings.frame_rate_cap");
    public static readonly string Shadows = Caption("settings.shadows");
    public static readonly string RenderScale = Caption("settings.render_scale");
    public static readonly string MouseSensitivity = Caption("settings.look_sensitivity");
    public static readonly string InvertLook = Caption("settings.invert_look");
    public static readonly string TextSize = Caption("settings.text_size");
    public static readonly string Language = Caption("settings.language");
    public static readonly string ResetKeys = Caption("settings.reset_keys");
    public static readonly string ResetProgress = Caption("settings.reset_progress");
    public static readonly string PressAKey = Caption("settings.press_a_key");
    public static readonly string ConfirmResetProgress = Caption("settings.confirm_reset");
    /// <summary>
    /// The words come from the entries settings.reset here and settings.cancel below, so look for
    /// those ids, not yes or no, when changing the text.
    /// </summary>
    public static readonly string Yes = Caption("settings.reset");
    public static readonly string No = Caption("settings.cancel");
    public static readonly string ProgressCleared = Caption("settings.progress_reset");
    /// <summary>
    /// Plain symbols with no id: they bypass the text tables and do not appear in All.
    /// </summary>
    public const string Previous = "<";
    public const string Next = ">";

    /// <summary>
    /// Kept bare from here on because Get and Format take the id itself; OnCaption and OffCaption
    /// mark theirs on demand.
    /// </summary>
    private static readonly string On = Ids.Add("settings.on");
    private static readonly string Off = Ids.Add("settings.off");
    private static readonly string FullScreen = Ids.Add("settings.full_screen");
    private static readonly string Windowed = Ids.Add("settings.window");
    private static readonly string NoCap = Ids.Add("settings.no_cap");
    private static readonly string FramesASecond = Ids.Add("settings.fps");
    private static readonly string Low = Ids.Add("settings.low");
    private static readonly string High = Ids.Add("settings.high");
    private static readonly string PercentOf = Ids.Add("settings.percent");
    private static readonly string KeyTaken = Ids.Add("settings.key_taken");
    private static readonly string KeyReserved = Ids.Add("settings.key_reserved");

    /// <summary>
    /// Ordinal keys match by exact case. An action without an entry here is shown as its raw
    /// binding name.
    /// </summary>
    private static readonly Dictionary<string, string> Actions = new(StringComparer.Ordinal)
    {
        [KeyBindings.Forward] = Ids.Add("settings.action.forward"),
        [KeyBindings.Back] = Ids.Add("settings.action.back"),
        [KeyBindings.Left] = Ids.Add("settings.action.left"),
        [KeyBindings.Right] = Ids.Add("settings.action.right"),
        [KeyBindings.Jump] = Ids.Add("settings.action.jump"),
        [KeyBindings.Run] = Ids.Add("settings.action.run"),
        [KeyBindings.Crouch] = Ids.Add("settings.action.crouch"),
        [KeyBindings.Action] = Ids.Add("settings.action.use"),
    };

    // Keys whose names are words; letters, digits and F1…F12 read the same everywhere.
    private static readonly Dictionary<Key, string> KeyWords = new()
    {
        [Key.Space] = Ids.Add("key.space"),
        [Key.Enter] = Ids.Add("key.enter"),
        [Key.Escape] = Ids.Add("key.escape"),
        [Key.Tab] = Ids.Add("key.tab"),
        [Key.Backspace] = Ids.Add("key.backspace"),
        [Key.LeftShift] = Ids.Add("key.left_shift"),
        [Key.RightShift] = Ids.Add("key.right_shift"),
        [Key.LeftControl] = Ids.Add("key.left_ctrl"),
        [Key.RightControl] = Ids.Add("key.right_ctrl"),
        [Key.LeftAlt] = Ids.Add("key.left_alt"),
        [Key.RightAlt] = Ids.Add("key.right_alt"),
        [Key.Up] = Ids.Add("key.up"),
        [Key.Down] = Ids.Add("key.down"),
        [Key.Left] = Ids.Add("key.left"),
        [Key.Right] = Ids.Add("key.right"),
    };

    /// <summary>
    /// Takes a fraction and does not clamp it: 0.754 gives 75 and 1.5 gives 150. Exact halves round
    /// to the even number, so 0.125 gives 12.
    /// </summary>
    public static string Percent(Strings text, float value) =>
        text.Format(PercentOf, ((int)MathF.Round(value * 100f)).ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Returns finished words, so the caller has to ask again after a change of language; OnCaption
    /// and OffCaption avoid that.
    /// </summary>
    public static string OnOff(Strings text, bool on) => text.Get(on ? On : Off);

    /// <summary>On and off as marked ids, for a switch's label that follows the language.</summary>
    public static string OnCaption => GameText.Marked(On);

    public static string OffCaption => GameText.Marked(Off);

    public static string Mode(Strings text, bool fullscreen) => text.Get(fullscreen ? FullScreen : Windowed);

    public static string Size(int width, int height) => string.Create(CultureInfo.InvariantCulture, $"{width} × {height}");

    /// <summary>
    /// Only exactly 0 means no cap; a negative number would be formatted as a rate.
    /// </summary>
    public static string FrameRate(Strings text, int cap) =>
        cap == 0 ? text.Get(NoCap) : text.Format(FramesASecond, cap.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Level 0 shares its word with the switches' off state. Anything other than 0 or 1, negatives
    /// included, reads as High.
    /// </summary>
    public static string ShadowLevel(Strings text, int level) => text.Get(level switch { 0 => Off, 1 => Low, _ => High });

    /// <summary>
    /// Shows at most two decimals and drops trailing zeros: 1 gives "1×", 0.75 gives "0.75×".
    /// </summary>
    public static string Times(float value) => value.ToString("0.##", CultureInfo.InvariantCulture) + "×";

    public static string ActionName(Strings text, string action) => Actions.TryGetValue(action, out var id) ? text.Get(id) : action;

    /// <summary>The marked id of an action's name, for a label that follows the language.</summary>
    public static string ActionCaption(string action) => Actions.TryGetValue(action, out var id) ? GameText.Marked(id) : action;

    /// <summary>
    /// Digits come first and are worked out by distance from Alpha0, so Alpha7 gives "7"; this
    /// relies on the ten members being consecutive and ascending. Keys found in neither case fall
    /// back to their enum member name, untranslated.
    /// </summary>
    public static string KeyName(Strings text, Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(CultureInfo.InvariantCulture),
        _ when KeyWords.TryGetValue(key, out var id) => text.Get(id),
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

    /// <summary>
    /// The key is the first format argument and the action holding it the second; each language's
    /// text must use them in that order.
    /// </summary>
    public static string Taken(Strings text, Key key, string holder) => text.Format(KeyTaken, KeyName(text, key), ActionName(text, holder));

    public static string Reserved(Strings text, Key key) => text.Format(KeyReserved, KeyName(text, key));
}
