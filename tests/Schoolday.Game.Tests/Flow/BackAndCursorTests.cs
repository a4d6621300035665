using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Game.Players;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

/// <summary>Back (Escape, a pad's Start) in gameplay, and the cursor the orbit rig keeps.</summary>
public sealed class BackAndCursorTests
{
    // The drive to school opens with the rig filming the player (the first level focuses on the alarm).
    private static GameWorld StartedLevel()
    {
        var game = new GameWorld();
        game.Prefs.SetInt(SaveManager.ActivityKey, 4);
        game.Load("GamePlay").Frames(1);
        return game;
    }

    private static void PressEscape(GameWorld game)
    {
        game.Key(Key.Escape, true);
        game.Frames(1);
        game.Key(Key.Escape, false);
        game.Frames(1);
    }

    private static bool Open(GameWorld game, string path) => game.Find(path).ActiveSelf;

    [Fact]
    public void Back_closes_the_topmost_panel_first_and_pauses_when_none_is_open()
    {
        using var game = StartedLevel();

        PressEscape(game);
        Assert.Equal((true, 0f), (Open(game, "HUD/PausePanel"), game.World.Time.TimeScale));

        // The message box opens over the pause panel: back closes it and leaves the game paused.
        UIManager.Instance.Msg("Not Enough Cash", Color.Red, alert: true);
        game.Frames(1);
        PressEscape(game);
        Assert.Equal((false, true, 0f), (Open(game, "HUD/AlertPanel"), Open(game, "HUD/PausePanel"), game.World.Time.TimeScale));

        // Closing the pause panel goes through Resume, so time runs again.
        PressEscape(game);
        Assert.Equal((false, 1f), (Open(game, "HUD/PausePanel"), game.World.Time.TimeScale));
        Assert.Null(UIManager.Instance.TopPanel);
    }

    [Fact]
    public void A_panel_added_later_joins_the_stack_and_without_a_close_button_back_hides_it()
    {
        using var game = StartedLevel();
        var shop = game.World.CreateObject("Shop", game.Find("HUD").Transform);
        shop.SetActive(false);
        shop.AddComponent<HudPanel>();

        PressEscape(game);                        // pause first
        shop.SetActive(true);                     // then the shop over it
        game.Frames(1);
        Assert.Same(shop.GetComponent<HudPanel>(), UIManager.Instance.TopPanel);
        PressEscape(game);
        Assert.Equal((false, true), (shop.ActiveSelf, Open(game, "HUD/PausePanel")));
        PressEscape(game);
        Assert.False(Open(game, "HUD/PausePanel"));
        PressEscape(game);
        Assert.True(Open(game, "HUD/PausePanel"), "with nothing open, back pauses again");
    }

    [Fact]
    public void The_settings_panel_over_the_pause_panel_closes_alone()
    {
        using var game = StartedLevel();
        PressEscape(game);
        game.Find("HUD/SettingsPanel").SetActive(true);     // as the pause panel's settings button does
        game.Frames(1);

        PressEscape(game);
        Assert.Equal((false, true), (Open(game, "HUD/SettingsPanel"), Open(game, "HUD/PausePanel")));
    }

    [Fact]
    public void A_gamepads_start_pauses_and_resumes_like_escape()
    {
        using var game = StartedLevel();
        var pad = new PadOnTop(game.World.InputSource!);
        game.World.InputSource = pad;

        pad.Start = true;
        game.Frames(2);
        pad.Start = false;
        game.Frames(1);
        Assert.Equal((true, 0f), (Open(game, "HUD/PausePanel"), game.World.Time.TimeScale));
        pad.Start = true;
        game.Frames(1);
        Assert.Equal((false, 1f), (Open(game, "HUD/PausePanel"), game.World.Time.TimeScale));
    }

    [Fact]
    public void A_locking_rig_hides_the_cursor_frees_it_for_panels_and_when_disabled()
    {
        using var game = StartedLevel();
        var rig = game.Get<OrbitCamera>("OrbitRig");
        var cursor = game.World.Cursor;
        Assert.Equal((false, true), (cursor.Locked, cursor.Visible));   // the scene's rig does not lock

        rig.m_LockCursor = true;
        game.Frames(1);
        Assert.False(cursor.Locked);                                    // not before a click into the game
        game.ClickAt(new Vector2(640f, 300f));                          // a click into the game: the left button comes up
        Assert.Equal((true, false), (cursor.Locked, cursor.Visible));

        PressEscape(game);
        Assert.Equal((false, true), (cursor.Locked, cursor.Visible));   // the pause panel needs the pointer
        PressEscape(game);
        Assert.Equal((true, false), (cursor.Locked, cursor.Visible));   // and gives it back on closing

        rig.Enabled = false;                                            // focus or driving
        Assert.Equal((false, true), (cursor.Locked, cursor.Visible));
    }

    // A gamepad whose Start button a test holds, fed in after the test's mouse and keys.
    private sealed class PadOnTop(IInputSource inner) : IInputSource, IGamepad
    {
        private GamepadInput? _mapping;

        public bool Start { get; set; }

        public bool IsConnected => true;

        public float Axis(GamepadAxis axis) => 0f;

        public bool IsDown(GamepadButton button) => button == GamepadButton.Start && Start;

        public void Poll(InputState input, World world)
        {
            inner.Poll(input, world);
            (_mapping ??= new GamepadInput(this)).Poll(input, world.Time.UnscaledDeltaTime);
        }
    }
}
