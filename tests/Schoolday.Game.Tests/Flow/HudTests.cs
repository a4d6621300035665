/*
 * Exercises the HUD and the cash balance behind it in a running GamePlay scene: cash labels,
 * message box, bonus star, clothes button and pause panel. Tests call the SaveManager and
 * UIManager singletons or click buttons by object path, then compare labels, active flags and
 * stored preferences. StartedLevel has to come first, since the singletons are reached through the
 * scene it starts.
 */
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class HudTests
{
    private static GameWorld StartedLevel()
    {
        var game = new GameWorld().Load("GamePlay");
        game.Frames(1);
        return game;
    }

    [Fact]
    public void Assigning_cash_adds_to_the_balance_and_refreshes_the_labels()
    {
        using var game = StartedLevel();
        var save = SaveManager.Instance;

        // The setter adds its value to the stored balance instead of replacing it, so two
        // assignments of 100 leave 200, and a negative value spends.
        save.Cash = 100;
        save.Cash = 100;
        Assert.Equal((200, "$200"), (game.Prefs.GetInt("Cash"), game.Get<TextLabel>("HUD/Cash/Amount").text));

        // 200 - 250 would be -50, but the balance stops at 0.
        save.Cash = -250;
        Assert.Equal("$0", game.Get<TextLabel>("HUD/Cash/Amount").text);
    }

    /// <summary>
    /// A sum past int.MaxValue stays at the maximum instead of wrapping to a negative number, and
    /// 30 plus int.MinValue ends at 0. A stored -40 counts as 0, so adding 100 gives 100 rather
    /// than 60, and the correction is logged as an error.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue, "")]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, "")]
    [InlineData(30, int.MinValue, 0, "")]
    [InlineData(-40, 100, 100, "Saved cash -40 is negative; counting it as 0")]
    public void The_balance_stays_between_nothing_and_the_largest_amount(int stored, int added, int expected, string logged)
    {
        using var game = StartedLevel();
        // Written straight to the preferences, because the setter would add to the balance and
        // limit it.
        game.Prefs.SetInt("Cash", stored);

        SaveManager.Instance.Cash = added;

        Assert.Equal(expected, game.Prefs.GetInt("Cash"));
        Assert.Equal(SaveManager.Money(expected), game.Get<TextLabel>("HUD/Cash/Amount").text);
        var errors = game.Log.Since(0).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(logged == "" ? [] : [logged], errors);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void Have_cash_is_enough_at_an_equal_balance_and_says_so_in_red_one_below(int balance, bool enough)
    {
        using var game = StartedLevel();
        SaveManager.Instance.Cash = balance;

        Assert.Equal(enough, SaveManager.Instance.HaveCash(100));

        // HaveCash only asks: the balance stays the same whether or not it covers the price.
        Assert.Equal(balance, game.Prefs.GetInt("Cash"));
        Assert.Equal(!enough, game.Find("HUD/AlertPanel").ActiveSelf);
        if (enough) return;
        var message = game.Get<TextLabel>("HUD/AlertPanel/Card/Message");
        Assert.Equal(("Not Enough Cash", Color.Red), (message.text, message.color));
        Assert.False(game.Find("HUD/AlertPanel/Card/Action").ActiveSelf);
    }

    [Fact]
    public void Message_box_action_button_keeps_its_listener_until_a_new_action_replaces_it()
    {
        using var game = StartedLevel();
        var hud = UIManager.Instance;
        var calls = new List<string>();

        hud.Msg("Buy the cap?", Color.White, alert: false, () => calls.Add("cap"));
        game.Frames(1);
        game.Click("HUD/AlertPanel/Card/Action");
        Assert.False(game.Find("HUD/AlertPanel").ActiveSelf);

        hud.Msg("Not Enough Cash", Color.Red, alert: true);
        Assert.False(game.Find("HUD/AlertPanel/Card/Action").ActiveSelf);

        // Without an action the earlier listener stays in place, so this click adds a second
        // "cap". The shoes message then replaces the listener, and its click adds "shoes" alone.
        hud.Msg("Buy it anyway?", Color.White, alert: false);
        game.Frames(1);
        game.Click("HUD/AlertPanel/Card/Action");

        hud.Msg("Buy the shoes?", Color.White, alert: false, () => calls.Add("shoes"));
        game.Frames(1);
        game.Click("HUD/AlertPanel/Card/Action");

        Assert.Equal(["cap", "cap", "shoes"], calls);
    }

    [Theory]
    [InlineData(101, "49", false)]
    [InlineData(57, "50", true)]
    public void The_bonus_star_shows_on_a_draw_of_50_or_more(int seed, string draw, bool star)
    {
        using var game = StartedLevel();
        long bookmark = game.Log.Count;
        // Seeded after the level has started, so that random numbers used during start-up cannot
        // shift the draw. Seed 101 gives 49 and seed 57 gives 50, the two sides of the threshold.
        game.World.Random.Seed(seed);

        game.Prefs.SetInt("StarsEarned", 3);

        UIManager.Instance.CompletePanelAnim();

        var lines = game.Log.Since(bookmark).Select(e => e.Message).ToList();
        Assert.Equal(star ? [draw, "OK"] : [draw], lines);
        Assert.Equal(star, game.Get<Image>("HUD/CompletePanel/Card/Star").Enabled);
        // The star says what it is.
        var caption = game.Get<TextLabel>("HUD/CompletePanel/Card/StarCaption");
        Assert.Equal((star, "A lucky star!"), (caption.Enabled, caption.text));
        Assert.Equal(star ? 4 : 3, game.Prefs.GetInt("StarsEarned"));   // counted for the end of the day
    }

    [Fact]
    public void Clothes_button_plays_its_closing_animation_first_then_alternates()
    {
        using var game = StartedLevel();
        var animator = game.Get<Animator>("HUD/ClothesButton");
        var played = new List<string>();

        for (int i = 0; i < 3; i++)
        {
            game.Click("HUD/ClothesButton");
            played.Add(animator.GetCurrentStateInfo(0).Name);
        }

        Assert.Equal(["ClothesButtonRev", "ClothesButton", "ClothesButtonRev"], played);
        Assert.False(UIManager.Instance.IsPressed);
    }

    [Fact]
    public void Pause_opens_the_panel_and_stops_time_until_resume()
    {
        using var game = StartedLevel();

        game.Click("HUD/PauseButton");
        Assert.Equal((true, 0f), (game.Find("HUD/PausePanel").ActiveSelf, game.World.Time.TimeScale));

        // This frame runs at time scale 0, so the test also shows that Resume can be clicked while
        // time stands still.
        game.Frames(1);
        game.Click("HUD/PausePanel/Card/Resume");
        Assert.Equal((false, 1f), (game.Find("HUD/PausePanel").ActiveSelf, game.World.Time.TimeScale));
    }
}
