/*
 * Plays the shipped settings card and reads the results from its labels, the engine's live options
 * and the stored preferences. Start opens the preference file in the test's folder, lets the test
 * seed it, then builds a GameWorld on it and loads Splash. OpenSettings goes on to the main menu
 * and opens the card. A second Start in the same test reads the same file again and so stands for
 * the next start of the game; the first world is disposed before it.
 */
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Game.Services;

namespace Schoolday.Game.Tests.Services;

// The settings card on the main menu, played with the mouse, the keyboard and a pad's stick.
public sealed class SettingsPanelTests : IDisposable
{
    private const string Card = "Canvas/SettingsPanel/Card";
    private readonly string _folder = ServicesFixture.NewDataFolder();

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private GameWorld Start(Action<PreferenceStore>? before = null)
    {
        Directory.CreateDirectory(_folder);
        var prefs = PreferenceStore.Open(Path.Combine(_folder, "prefs.db"), new EngineLog { Console = false });
        // Seeds go in before the GameWorld exists, so the game meets them as values left by an
        // earlier run.
        before?.Invoke(prefs);
        var game = new GameWorld(prefs: prefs);
        // Stored settings are in force after this frame: tests read the display options and key
        // bindings without ever opening the card.
        game.Load("Splash").Frames(1);
        return game;
    }

    private static void OpenSettings(GameWorld game)
    {
        game.Load("MainMenu").Frames(1);
        // The panel is up only while the policy is not yet accepted, hence the check. Accepting
        // also stores PolicyManager.AcceptedKey, which the progress reset test relies on.
        if (game.Find("Canvas/PrivacyScreen/Panel").ActiveInHierarchy) game.Click("Canvas/PrivacyScreen/Panel/Card/Accept");
        game.Click("Canvas/Home/Settings");
    }

    [Fact]
    public void Volume_display_and_quality_chosen_on_the_card_hold_at_the_next_start()
    {
        using (var game = Start())
        {
            OpenSettings(game);
            // The keyboard: down to "All sound" (past the two switches), two steps to the left.
            for (int i = 0; i < 3; i++) game.PressKey(Key.Down);
            game.PressKey(Key.Left);
            game.PressKey(Key.Left);
            Assert.Equal("80 %", game.Get<TextLabel>(Card + "/Pages/Sound/MasterVolume/Value").text);
            // Compared to three decimals, since a float reached in steps need not equal 0.8
            // exactly.
            Assert.Equal(0.8f, game.World.GetSystem<AudioSystem>().MasterVolume, 3);

            game.Click(Card + "/Tabs/Display");
            game.Click(Card + "/Pages/Display/DisplayMode/More");
            game.Click(Card + "/Pages/Display/VSync/Less");
            // One click is one step along the list 30, 60, 120, 144, 0, so the cap goes from 60 to
            // the 120 expected below.
            game.Click(Card + "/Pages/Display/FrameRateCap/More");
            game.Click(Card + "/Tabs/Quality");
            game.Click(Card + "/Pages/Quality/Shadows/Less");
            Assert.Equal("Low", game.Get<TextLabel>(Card + "/Pages/Quality/Shadows/Value").text);
            // Applied at once, not at the next start.
            Assert.Equal(new DisplayOptions(true, 1280, 720, false, 120, 1f, ShadowQuality.Low), game.World.Display.Options);
        }

        // The card is not opened in this world, so the values can only come from the stored
        // preferences applied at the start.
        using var later = Start();
        Assert.Equal(new DisplayOptions(true, 1280, 720, false, 120, 1f, ShadowQuality.Low), later.World.Display.Options);
        Assert.Equal(0.8f, later.World.GetSystem<AudioSystem>().MasterVolume, 3);
    }

    /// <summary>
    /// Each row holds a key, the bad value and the exact log line. The rows cover a number past its
    /// range, numbers missing from a fixed list, text where a number belongs, and a key that no
    /// action may take.
    /// </summary>
    public static TheoryData<string, object, string> Damaged => new()
    {
        { "MusicVolume", 7f, "Setting MusicVolume = 7 is out of range (0 to 1); using 1" },
        { "Shadows", 9, "Setting Shadows = 9 is out of range (one of 0, 1, 2); using 2" },
        { "FrameRateCap", 75, "Setting FrameRateCap = 75 is out of range (one of 30, 60, 120, 144, 0); using 60" },
        { "RenderScale", "half", "Setting RenderScale = half is out of range (0.5 to 1); using 1" },
        { "KeyJump", "Escape", "Setting KeyJump: 'Escape' is no key an action can have; using Space" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_stored_value_is_mended_with_one_log_line(string key, object stored, string line)
    {
        using var game = Start(prefs =>
        {
            // The runtime type picks the setter: 7f is stored as a float, 9 as an int and "half"
            // as a string. A row with a value of another type would fail at the cast.
            switch (stored)
            {
                case float f: prefs.SetFloat(key, f); break;
                case int n: prefs.SetInt(key, n); break;
                default: prefs.SetString(key, (string)stored); break;
            }
        });
        OpenSettings(game);   // reads every setting again
        PlayerSettings.ApplyAll(game.World);

        // The value has been read several times by now. Single fails on two lines as well as on
        // none, so a mended value must not be reported again.
        Assert.Single(game.Log.Messages(), m => m.StartsWith("Setting " + key, StringComparison.Ordinal));
        Assert.Contains(line, game.Log.Messages());
        // Holds for all rows: the KeyJump row must fall back to the default, and the others must
        // leave the binding alone.
        Assert.Equal(KeyBindings.DefaultOf(KeyBindings.Jump), game.World.Input.Bindings.KeyOf(KeyBindings.Jump));
    }

    [Fact]
    public void A_key_taken_by_another_action_is_refused_with_its_name_and_reset_brings_the_defaults_back()
    {
        using var game = Start();
        OpenSettings(game);
        game.Click(Card + "/Tabs/Controls");
        const string jump = Card + "/Pages/Controls/KeyJump/Key";

        game.Click(jump);
        Assert.Equal("Press a key", game.Get<TextLabel>(jump + "/Label").text);
        // W belongs to walking forward, so the press is refused with a notice and jump stays on
        // Space.
        game.PressKey(Key.W);
        Assert.Equal("W is already \"Walk forward\"", game.Get<TextLabel>(Card + "/Pages/Controls/ResetRow/Notice").text);
        Assert.Equal(Key.Space, game.World.Input.Bindings.KeyOf(KeyBindings.Jump));

        // Escape while a key row waits only stops the waiting; the card stays open.
        game.Click(jump);
        game.PressKey(Key.Escape);
        game.Frames(1);
        Assert.True(game.Find("Canvas/SettingsPanel").ActiveSelf);
        Assert.Equal("Space", game.Get<TextLabel>(jump + "/Label").text);

        game.Click(jump);
        game.PressKey(Key.K);
        // An accepted key must reach both the live bindings and the preferences, where it is
        // stored by name.
        Assert.Equal((Key.K, "K"), (game.World.Input.Bindings.KeyOf(KeyBindings.Jump), game.Prefs.GetString("KeyJump")));

        game.Click(Card + "/Pages/Controls/ResetRow/ResetKeys");
        Assert.Equal(Key.Space, game.World.Input.Bindings.KeyOf(KeyBindings.Jump));
        // Reset removes the stored entry instead of writing "Space" into it.
        Assert.False(game.Prefs.HasKey("KeyJump"));
    }

    [Fact]
    public void Keys_swapped_between_two_actions_come_back_at_the_next_start()
    {
        using var game = Start(prefs =>
        {
            // Each action gets the key the other has by default. Checking the stored keys one at a
            // time against the current bindings would refuse the swap, so the pair has to be
            // judged together.
            prefs.SetString("KeyForward", "Space");
            prefs.SetString("KeyJump", "W");
        });
        var bindings = game.World.Input.Bindings;
        Assert.Equal((Key.Space, Key.W), (bindings.KeyOf(KeyBindings.Forward), bindings.KeyOf(KeyBindings.Jump)));
        Assert.DoesNotContain(game.Log.Messages(), m => m.StartsWith("Setting Key", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stick_and_the_pad_buttons_move_between_pages_and_change_the_focused_value()
    {
        using var game = Start();
        OpenSettings(game);
        var pages = game.Get<SettingsPages>("Canvas/SettingsPanel");
        // A focus of -1 means that the tab strip has it and no row does.
        Assert.Equal((0, -1), (pages.Page, pages.Focus));

        // On the tab strip the stick goes from page to page; down then reaches the first row.
        Flick("Horizontal", 1f);
        Flick("Horizontal", 1f);
        Assert.Equal(2, pages.Page);
        Flick("Vertical", -1f);
        // The same sideways flick that turned pages now changes a value, because the flick down
        // moved the focus to the Shadows row: High goes to Low.
        Flick("Horizontal", -1f);
        Assert.Equal("Low", game.Get<TextLabel>(Card + "/Pages/Quality/Shadows/Value").text);
        // The pad's action button presses the row: shadows step round to high, then off.
        for (int i = 0; i < 2; i++)
        {
            game.Button(KeyBindings.Action, 0.1);
            game.Frames(1);
        }
        Assert.Equal(ShadowQuality.Off, game.World.Display.Options.Shadows);

        // Tab turns the page, here from 2 to 3 (Controls), even while a row has the focus.
        game.PressKey(Key.Tab);
        Assert.Equal(3, pages.Page);

        // Pushed and back through the centre, as a stick is.
        void Flick(string axis, float value)
        {
            game.Axis(axis, value, 0.1);
            game.Frames(1);
        }
        Assert.True(game.Find(Card + "/Pages/Controls").ActiveSelf);
        Assert.False(game.Find(Card + "/Pages/Quality").ActiveSelf);
        Assert.False(game.Find(Card + "/Music").ActiveSelf);
    }

    [Fact]
    public void Reset_progress_asks_first_and_clears_only_the_days_progress()
    {
        using var game = Start(prefs =>
        {
            // The first three entries are progress and must go; cash, the music switch and the
            // volume are there to show that the reset leaves them alone.
            prefs.SetInt(SaveManager.ActivityKey, 5);
            prefs.SetInt(SaveManager.UnlockedLevelsKey, 6);
            prefs.SetInt(SaveManager.StarsEarnedKey, 3);
            prefs.SetInt(SaveManager.CashKey, 400);
            prefs.SetInt(SoundSwitches.MusicKey, 0);
            prefs.SetFloat("MasterVolume", 0.5f);
        });
        OpenSettings(game);
        game.Click(Card + "/Tabs/Game");
        game.Click(Card + "/Pages/Game/ResetRow/ResetProgress");
        game.Click(Card + "/Confirm/No");
        Assert.Equal(5, game.Prefs.GetInt(SaveManager.ActivityKey));

        game.Click(Card + "/Pages/Game/ResetRow/ResetProgress");
        game.Click(Card + "/Confirm/Yes");
        // The keys must be gone altogether; a stored zero would fail here.
        Assert.False(game.Prefs.HasKey(SaveManager.ActivityKey) || game.Prefs.HasKey(SaveManager.UnlockedLevelsKey) || game.Prefs.HasKey(SaveManager.StarsEarnedKey));
        Assert.Equal((400, 0, 0.5f), (game.Prefs.GetInt(SaveManager.CashKey), game.Prefs.GetInt(SoundSwitches.MusicKey), game.Prefs.GetFloat("MasterVolume")));
        // This entry was not seeded: OpenSettings stored it by accepting the policy.
        Assert.True(game.Prefs.HasKey(PolicyManager.AcceptedKey));
    }
}
