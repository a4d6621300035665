using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Services;

/// <summary>
/// The player's settings beyond the music and sound switches, each under its own preference key,
/// and how each is put into effect: on the mixer, the display, the input and the UI. Applied at
/// every start (by <see cref="StoredSettings"/>) and at once when the settings panel changes one.
/// </summary>
public static class PlayerSettings
{
    public static readonly Setting MasterVolume = Setting.Range("MasterVolume", 1f, 0f, 1f, 0.1f);
    public static readonly Setting MusicVolume = Setting.Range("MusicVolume", 1f, 0f, 1f, 0.1f);
    public static readonly Setting EffectsVolume = Setting.Range("EffectsVolume", 1f, 0f, 1f, 0.1f);

    /// <summary>0 a window, 1 full screen.</summary>
    public static readonly Setting DisplayMode = Setting.Choice("DisplayMode", 0, 0, 1);

    /// <summary>An index into <see cref="WindowSizes"/>.</summary>
    public static readonly Setting WindowSize = Setting.Choice("WindowSize", 0, 0, 1, 2, 3);

    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    public static readonly Setting VSync = Setting.Switch("VSync", true);

    /// <summary>Frames a second at most; 0 is no cap.</summary>
    public static readonly Setting FrameRateCap = Setting.Choice("FrameRateCap", 60, 30, 60, 120, 144, 0);

    /// <summary>A <see cref="ShadowQuality"/>: 0 off, 1 low, 2 high.</summary>
    public static readonly Setting Shadows = Setting.Choice("Shadows", (int)ShadowQuality.High, 0, 1, 2);

    public static readonly Setting RenderScale = Setting.Range("RenderScale", 1f, 0.5f, 1f, 0.25f);

    public static readonly Setting MouseSensitivity = Setting.Range("MouseSensitivity", 1f, 0.25f, 3f, 0.25f);
    public static readonly Setting InvertLook = Setting.Switch("InvertLook", false);

    public static readonly Setting TextSize = Setting.Range("TextSize", 1f, UiSystem.MinTextScale, UiSystem.MaxTextScale, 0.25f);

    /// <summary>The preference keys of the day's progress, which "reset progress" clears.</summary>
    public static readonly string[] ProgressKeys = [SaveManager.ActivityKey, SaveManager.UnlockedLevelsKey, SaveManager.StarsEarnedKey];

    /// <summary>The preference key that keeps a keyboard action's key, by the key's name ("KeyJump": "Space").</summary>
    public static string BindingKey(string action) => "Key" + action;

    public static void ApplyAll(World world)
    {
        ApplyAudio(world);
        ApplyDisplay(world, atStart: true);
        ApplyControls(world);
        ApplyText(world);
    }

    /// <summary>The volumes; the music and sound switches stay mutes on top of them.</summary>
    public static void ApplyAudio(World world)
    {
        var mixer = world.GetSystem<AudioSystem>();
        mixer.MasterVolume = MasterVolume.Read(world);
        mixer.SetVolume(AudioChannel.Music, MusicVolume.Read(world));
        mixer.SetVolume(AudioChannel.Effects, EffectsVolume.Read(world));
    }

    /// <summary>
    /// The window and the picture. At start the mode and size are taken only where the player chose
    /// them, so a window never set here keeps the size and place it came back with.
    /// </summary>
    public static void ApplyDisplay(World world, bool atStart = false)
    {
        var display = world.Display;
        var now = display.Options;
        var prefs = world.Prefs;
        var size = WindowSizes[WindowSize.ReadWhole(world)];
        bool keepMode = atStart && !prefs.HasKey(DisplayMode.Key);
        bool keepSize = atStart && !prefs.HasKey(WindowSize.Key);
        display.Apply(new DisplayOptions(
            keepMode ? now.Fullscreen : DisplayMode.ReadOn(world),
            keepSize ? now.Width : size.Width,
            keepSize ? now.Height : size.Height,
            VSync.ReadOn(world),
            FrameRateCap.ReadWhole(world),
            RenderScale.Read(world),
            (ShadowQuality)Shadows.ReadWhole(world)));
    }

    /// <summary>Look sensitivity, inverted look and the keyboard's bindings.</summary>
    public static void ApplyControls(World world)
    {
        var input = world.Input;
        input.LookSensitivity = MouseSensitivity.Read(world);
        input.InvertLook = InvertLook.ReadOn(world);
        LoadBindings(world, input.Bindings);
    }

    public static void ApplyText(World world) => world.GetSystem<UiSystem>().TextScale = TextSize.Read(world);

    /// <summary>
    /// Reads the stored bindings. One that names no key or a reserved key, or that gives a key
    /// another action also has, is dropped with a log line, and that action keeps its default.
    /// </summary>
    public static void LoadBindings(World world, KeyBindings bindings)
    {
        var actions = KeyBindings.Actions;
        var keys = new Key[actions.Length];
        var stored = new bool[actions.Length];
        for (int i = 0; i < actions.Length; i++)
        {
            keys[i] = KeyBindings.DefaultOf(actions[i]);
            string key = BindingKey(actions[i]);
            if (!world.Prefs.HasKey(key)) continue;
            string name = world.Prefs.GetString(key);
            if (Enum.TryParse<Key>(name, ignoreCase: false, out var parsed) && Enum.IsDefined(parsed) && !KeyBindings.IsReserved(parsed))
            {
                keys[i] = parsed;
                stored[i] = true;
            }
            else Drop(world, actions[i], $"'{name}' is no key an action can have");
        }
        // A stored key that another action also has goes back to its default until none is given twice;
        // the defaults alone never clash, so this ends.
        for (bool clash = true; clash;)
        {
            clash = false;
            for (int i = 0; i < keys.Length && !clash; i++)
            {
                int other = Array.FindIndex(keys, k => k == keys[i]);
                if (other == i) other = Array.FindLastIndex(keys, k => k == keys[i]);
                if (other == i) continue;
                int dropped = stored[i] ? i : other;
                Drop(world, actions[dropped], $"{keys[dropped]} is also another action's");
                keys[dropped] = KeyBindings.DefaultOf(actions[dropped]);
                stored[dropped] = false;
                clash = true;
            }
        }
        bindings.TrySetAll(keys);
    }

    private static void Drop(World world, string action, string why)
    {
        world.Log.Warning($"Setting {BindingKey(action)}: {why}; using {KeyBindings.DefaultOf(action)}");
        world.Prefs.DeleteKey(BindingKey(action));
    }

    /// <summary>Gives an action a key and stores every binding; false (nothing changes) when the key is taken or reserved.</summary>
    public static bool Rebind(World world, string action, Key key)
    {
        var bindings = world.Input.Bindings;
        if (!bindings.TryBind(action, key)) return false;
        StoreBindings(world, bindings);
        return true;
    }

    /// <summary>Every action back on its default key; the stored bindings go.</summary>
    public static void ResetBindings(World world)
    {
        world.Input.Bindings.Reset();
        foreach (var action in KeyBindings.Actions) world.Prefs.DeleteKey(BindingKey(action));
    }

    // All of them at once, so that what is stored is always a set without two actions on one key.
    private static void StoreBindings(World world, KeyBindings bindings)
    {
        foreach (var action in KeyBindings.Actions) world.Prefs.SetString(BindingKey(action), bindings.KeyOf(action).ToString());
    }

    /// <summary>
    /// Puts the game in a shipped language, keeps the choice for the next start and relabels
    /// every label at once; a code the game has no table for changes nothing.
    /// </summary>
    public static void UseLanguage(World world, string code)
    {
        var strings = Strings.Of(world);
        if (!strings.Languages.Contains(code)) return;
        strings.Use(code);
        world.Prefs.SetString(Strings.PreferenceKey, code);
        TextLabel.LocalizeAll(world);
        world.Log.Info($"Setting {Strings.PreferenceKey} = {code}");
    }

    /// <summary>Clears the day's progress (level reached, levels open, stars); settings, cash, clothes and the privacy consent stay.</summary>
    public static void ResetProgress(World world)
    {
        foreach (var key in ProgressKeys) world.Prefs.DeleteKey(key);
        world.Log.Info("Progress reset: " + string.Join(", ", ProgressKeys) + " cleared");
    }
}
