/*
 * Checks what happens once the last of the nine levels is over: the day-end card opens in place of
 * an activity, shows the saved cash and stars, and leads on to a level menu. Each test seeds the
 * preferences, loads the GamePlay scene and then acts through the HUD, running frames where a
 * scene change has to finish. The card is reached either by completing level 8 in play or by
 * loading with a saved index above 8.
 */
using Schoolday.Engine.Input;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class EndOfDayTests
{
    private const string Card = "HUD/DayEndPanel";

    /// <summary>
    /// The preferences are written before the scene loads because start-up reads the saved activity
    /// and amounts from them. The single frame lets the scene's components start, so the returned
    /// world already shows its level or the day-end card. The caller has to dispose it.
    /// </summary>
    private static GameWorld Saved(int activity, int unlocked, int cash = 0, int stars = 0)
    {
        var game = new GameWorld();
        game.Prefs.SetInt("Activity", activity);
        game.Prefs.SetInt("UnlockedLevels", unlocked);
        game.Prefs.SetInt("Cash", cash);
        game.Prefs.SetInt("StarsEarned", stars);
        game.Load("GamePlay").Frames(1);
        return game;
    }

    /// <summary>
    /// An ended day leaves no activity object active and no current activity. Counting exactly one
    /// "Day Completed" catches an ending that runs twice.
    /// </summary>
    private static void AssertDayOver(GameWorld game)
    {
        Assert.True(game.Find(Card).ActiveSelf);
        Assert.DoesNotContain(ActivityManager.Instance.Activity, a => a.ActiveSelf);
        Assert.Null(ActivityManager.Instance.CurrentACtivity);
        Assert.Equal(8, game.Prefs.GetInt("Activity"));   // rests on the last level, never past it
        Assert.Equal(1, game.Log.Messages().Count(m => m == "Day Completed"));
    }

    [Fact]
    public void Next_after_the_last_level_shows_the_days_cash_and_stars_and_goes_to_the_level_selection_with_all_nine_open()
    {
        using var game = Saved(activity: 8, unlocked: 8, cash: 700, stars: 4);
        ActivityManager.Instance.CurrentACtivity!.ActivityComplete();
        // Read before Next is clicked, because completion may or may not draw a bonus star; the
        // card is compared with whichever total came out.
        int stars = game.Prefs.GetInt("StarsEarned");
        Assert.InRange(stars, 4, 5);                       // the completion's own star counts

        game.Click("HUD/Rating/RatePanel/Card/Later");   // the rating prompt after an even level
        game.Click("HUD/CompletePanel/Card/Next");

        AssertDayOver(game);
        Assert.False(game.Find("HUD/CompletePanel").ActiveSelf);
        Assert.Equal(8, game.Prefs.GetInt("UnlockedLevels"));   // there is no level after the last to open
        // The 700 saved plus the 100 that completing the level pays.
        Assert.Equal("$800", game.Get<TextLabel>("HUD/DayEndPanel/Card/Cash/Amount").text);
        Assert.Equal("x " + stars, game.Get<TextLabel>("HUD/DayEndPanel/Card/Stars/Count").text);

        game.Click("HUD/DayEndPanel/Card/Levels");
        game.Frames(3);

        Assert.Equal("LevelSelection", game.World.GetSystem<SceneManager>().ActiveSceneName);
        var levels = game.Get<LevelSelection>("LevelSelection/Selection").levels;
        Assert.Equal(9, levels.Length);
        Assert.All(levels, l => Assert.True(l.SceneObject.GetComponent<Button>()!.interactable));
    }

    [Theory]
    [InlineData(9)]    // skipped from the last level: the scene reloads one past it
    [InlineData(42)]   // saved by a build with more levels
    public void A_saved_index_past_the_last_level_opens_on_the_day_end_card(int saved)
    {
        using var game = Saved(activity: saved, unlocked: 8, cash: 900, stars: 2);

        AssertDayOver(game);
        Assert.Equal("$900", game.Get<TextLabel>("HUD/DayEndPanel/Card/Cash/Amount").text);
        Assert.Equal("x 2", game.Get<TextLabel>("HUD/DayEndPanel/Card/Stars/Count").text);
    }

    [Fact]
    public void Skip_on_the_last_level_ends_the_day_after_the_reload_and_unlocks_nothing_past_it()
    {
        using var game = Saved(activity: 8, unlocked: 8);
        ActivityManager.Instance.CurrentACtivity!.ActivityComplete();

        game.Click("HUD/Rating/RatePanel/Card/Later");
        game.Click("HUD/CompletePanel/Card/Skip");
        // Skip reloads the scene, and the day ends only when the reloaded scene starts with an
        // index past the last level.
        game.Frames(3);

        AssertDayOver(game);
        Assert.Equal(8, game.Prefs.GetInt("UnlockedLevels"));
    }

    [Fact]
    public void Back_on_the_day_end_card_leaves_for_the_school_menu_with_the_clock_running()
    {
        using var game = Saved(activity: 9, unlocked: 8);

        game.PressKey(Key.Escape);
        game.Frames(3);

        Assert.Equal("SchoolSceneMenu", game.World.GetSystem<SceneManager>().ActiveSceneName);
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.All(game.Get<LevelSelection>("SchoolSceneMenu/Selection").levels, l => Assert.True(l.SceneObject.GetComponent<Button>()!.interactable));
    }

    [Fact]
    public void The_bonus_video_on_the_day_end_card_pays_once_when_watched()
    {
        using var game = GameWorld.WithTestAds();
        game.Prefs.SetInt("Activity", 9);
        game.Prefs.SetInt("Cash", 850);
        game.StartAdsInSplash().Load("GamePlay").Seconds(1);
        Assert.Equal("$850", game.Get<TextLabel>("HUD/DayEndPanel/Card/Cash/Amount").text);

        game.Click("HUD/DayEndPanel/Card/BonusVideo");
        game.Seconds(3);

        // 850 plus a single payment of 100. The button is hidden afterwards, so the card does not
        // offer the video again.
        Assert.Equal(950, game.Prefs.GetInt("Cash"));
        Assert.Equal("$950", game.Get<TextLabel>("HUD/DayEndPanel/Card/Cash/Amount").text);
        Assert.False(game.Find("HUD/DayEndPanel/Card/BonusVideo").ActiveSelf);
    }
}
