/*
 * Follows a player's progress through the day's activities: opening, completing, being paid,
 * unlocking and moving on. Most tests begin with StartedLevel, act through ActivityManager or the
 * completion panel's buttons, and then compare the scene with the saved "Activity",
 * "UnlockedLevels" and "Cash". The saved values matter as much as the visible ones, because a
 * reload rebuilds the level from them. Completing pays but doesn't advance; that is left to a
 * later step such as Next, Skip or a direct call on the manager.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Ads;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class ProgressionTests
{
    // The rating prompt that a completion at an even saved index opens over the panel.
    private const string RatingLater = "HUD/Rating/RatePanel/Card/Later";

    /// <summary>
    /// Writes the preferences before loading, since the scene chooses its activity from them, and
    /// runs one frame so that the activity is under way.
    /// </summary>
    private static GameWorld StartedLevel(int saved = 0, int unlocked = 0)
    {
        var game = new GameWorld();
        game.Prefs.SetInt("Activity", saved);
        game.Prefs.SetInt("UnlockedLevels", unlocked);
        game.Load("GamePlay").Frames(1);
        return game;
    }

    [Fact]
    public void OnInit_fires_on_the_frame_after_enabling_with_no_delay_and_again_on_request()
    {
        using var game = new GameWorld();
        game.World.CreateObject("Managers").AddComponent<GameManager>();
        var parent = game.World.CreateObject("Activities");
        var activity = game.World.CreateObject("Chore", parent.Transform).AddComponent<Activity>();
        int opened = 0;
        activity.OnInit.AddListener(() => opened++);
        // Adding the component leaves its object switched off, so the SetActive below is a real
        // change of state and triggers the start.
        Assert.False(activity.SceneObject.ActiveSelf);

        activity.SceneObject.SetActive(true);
        // Enabling logs the start at once, but the hook waits for the next frame, which leaves
        // other objects time to get ready.
        Assert.Equal(0, opened);
        Assert.True(game.Log.Contains("Chore Activity Start"));
        game.Frames(1);
        Assert.Equal(1, opened);

        activity.OnActivityInit();
        // Runs more frames than the hook needs, so a second firing from the one request would show
        // up as 3.
        game.Frames(3);
        Assert.Equal(2, opened);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void Completion_shows_and_pays_the_reward_and_double_cash_pays_it_again(int reward)
    {
        using var game = StartedLevel();
        var activity = ActivityManager.Instance.CurrentACtivity!;
        // Set before completing, because the completion reads it to fill the label, the purse and
        // DoubleXCash.
        activity.Cash = reward;
        int completed = 0;
        activity.OnComplete.AddListener(() => completed++);
        var label = game.Get<TextLabel>("HUD/CompletePanel/Card/Reward/Amount");

        activity.ActivityComplete();

        Assert.True(game.Find("HUD/CompletePanel").ActiveSelf);
        Assert.Equal("$" + reward, label.text);
        Assert.Equal(reward, game.Prefs.GetInt("Cash"));
        Assert.Equal("$" + reward, game.Get<TextLabel>("HUD/Cash/Amount").text);
        Assert.Equal(reward, GameManager.Instance.DoubleXCash);
        Assert.Equal(1, completed);
        Assert.True(game.Log.Contains("WakeUp Activity Completed"));
        // Completing alone leaves both the index and the unlocked count where they were.
        Assert.Equal((0, 0), (game.Prefs.GetInt("Activity"), game.Prefs.GetInt("UnlockedLevels")));

        // The panel's Double Cash pays once its rewarded video has been watched.
        game.Get<RewardVideoAdCaller>("HUD/CompletePanel/Card/DoubleCash").VideoWatches();

        // Doubling pays the same reward a second time: 100 becomes $200 on the label and 200 in
        // the purse, while 0 stays at $0. The button then hides, so it can't be pressed again for
        // this completion.
        Assert.Equal("$" + 2 * reward, label.text);
        Assert.Equal(2 * reward, game.Prefs.GetInt("Cash"));
        Assert.False(game.Find("HUD/CompletePanel/Card/DoubleCash").ActiveSelf);
    }

    [Fact]
    public void Double_cash_before_any_completion_shows_0_and_pays_nothing()
    {
        using var game = StartedLevel();

        // No completion has set an amount yet, so the call has 0 to pay and must still leave a
        // readable label.
        GameManager.Instance.DoubleCash();

        Assert.Equal("$0", game.Get<TextLabel>("HUD/CompletePanel/Card/Reward/Amount").text);
        Assert.Equal(0, game.Prefs.GetInt("Cash"));
    }

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    [InlineData(2, false, false)]   // a scene without the prompt completes all the same
    public void A_completion_offers_the_rating_prompt_first_while_the_saved_index_is_even(int saved, bool prompt, bool offered)
    {
        using var game = StartedLevel(saved, saved);
        // Removed before the completion, which then has to show its panel without finding a
        // prompt.
        if (!prompt) game.World.DestroyImmediate(game.Find("HUD/Rating"));
        ActivityManager.Instance.CurrentACtivity!.ActivityComplete();
        Assert.True(game.Find("HUD/CompletePanel").ActiveSelf);
        // The left side of the && keeps Find away from the object destroyed above; without the
        // prompt the right-hand value is simply false.
        Assert.Equal(offered, prompt && game.Find("HUD/Rating/RatePanel").ActiveSelf);
    }

    [Fact]
    public void Next_on_the_completion_panel_unlocks_and_starts_the_next_activity_in_place()
    {
        using var game = StartedLevel();
        ActivityManager.Instance.CurrentACtivity!.ActivityComplete();
        Assert.True(game.Find("HUD/CompletePanel").ActiveSelf);

        // Index 0 is even, so the rating prompt lies over the panel and has to be closed before
        // Next can be clicked.
        game.Click(RatingLater);
        game.Click("HUD/CompletePanel/Card/Next");

        Assert.False(game.Find("HUD/CompletePanel").ActiveSelf);
        Assert.False(game.Find("Activities/WakeUp").ActiveSelf);
        Assert.True(game.Find("Activities/BrushTeeth").ActiveSelf);
        Assert.Same(game.Get<Activity>("Activities/BrushTeeth"), ActivityManager.Instance.CurrentACtivity);
        Assert.Equal(1, ActivityManager.Instance.currentActivityNum);
        Assert.Equal("7:10 AM", game.Get<TextLabel>("HUD/Clock/Time").text);
        // The index and the unlocked count both moved from 0 to 1, and the 100 is WakeUp's own
        // reward, paid once.
        Assert.Equal((1, 1, 100), (game.Prefs.GetInt("Activity"), game.Prefs.GetInt("UnlockedLevels"), game.Prefs.GetInt("Cash")));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Unlocking_counts_only_before_the_index_moves_on(bool unlockFirst, int unlockedAfter)
    {
        using var game = StartedLevel();
        var manager = ActivityManager.Instance;
        manager.CurrentACtivity!.ActivityComplete();

        // The unlock looks at the saved index, so order decides. At index 0 with 0 unlocked it
        // raises the count to 1; after NextActvityPref has moved the index to 1, the same call
        // leaves the count at 0.
        if (unlockFirst) manager.NexActivityUnlock();
        manager.NextActvityPref();
        if (!unlockFirst) manager.NexActivityUnlock();

        Assert.Equal(unlockedAfter, game.Prefs.GetInt("UnlockedLevels"));
        Assert.Equal(1, game.Prefs.GetInt("Activity"));
        Assert.True(game.Find("Activities/WakeUp").ActiveSelf); // the index moved, nothing else did
    }

    [Fact]
    public void A_delayed_completion_never_happens_once_the_activity_has_moved_on()
    {
        using var game = StartedLevel();
        game.Seconds(1f);

        // Moves on at about 1 s. The 2.5 s that follow bring the total to 3.5 s, when WakeUp's
        // completion would have come, while the new activity is still half a second short of its
        // own.
        ActivityManager.Instance.NextActivityLoad();
        game.Seconds(2.5f);  // past the old activity's 3 s, short of the new one's

        Assert.False(game.Log.Contains("WakeUp Activity Completed"));
        Assert.False(game.Find("HUD/CompletePanel").ActiveSelf);
        Assert.Equal(0, game.Prefs.GetInt("Cash"));
    }

    [Theory]
    [InlineData(0, 0, 1)]   // the highest unlocked level: the next one opens
    [InlineData(0, 3, 3)]   // replaying an earlier level unlocks nothing
    public void Skip_level_reloads_the_scene_on_the_next_activity(int saved, int unlocked, int unlockedAfter)
    {
        using var game = StartedLevel(saved, unlocked);
        ActivityManager.Instance.CurrentACtivity!.ActivityComplete();

        game.Click(RatingLater);
        game.Click("HUD/CompletePanel/Card/Skip");
        // The loading cover appears with the click, but the reload itself takes place in the
        // frames that follow, hence the three frames before looking again.
        Assert.True(game.Find("HUD/Loading").ActiveSelf);
        game.Frames(3);

        Assert.False(game.Find("HUD/Loading").ActiveSelf);
        Assert.True(game.Find("Activities/BrushTeeth").ActiveSelf);
        Assert.Equal((saved + 1, unlockedAfter), (game.Prefs.GetInt("Activity"), game.Prefs.GetInt("UnlockedLevels")));
        Assert.Equal(2, game.Log.Messages().Count(m => m == "Level 0")); // authored number; only advancing in place changes it
    }

    [Fact]
    public void Failing_runs_only_the_failure_hook_and_random_level_runs_next_to_the_current_one()
    {
        using var game = StartedLevel();
        var manager = ActivityManager.Instance;
        int failed = 0;
        manager.CurrentACtivity!.OnFailed.AddListener(() => failed++);

        manager.CurrentActivityFailed();
        // The hook ran once, and neither the saved index nor the cash changed.
        Assert.Equal((1, 0, 0), (failed, game.Prefs.GetInt("Activity"), game.Prefs.GetInt("Cash")));

        // Seeding makes the draw the same on every run. The result is read back from the saved
        // index, as RandomLevel returns nothing here.
        game.World.Random.Seed(5);
        manager.RandomLevel();
        int chosen = game.Prefs.GetInt("Activity");
        Assert.True(manager.Activity[chosen].ActiveSelf);
        // The chosen activity is switched on beside the old one, and CurrentACtivity still points
        // to WakeUp, unlike Next, which replaces it.
        Assert.True(game.Find("Activities/WakeUp").ActiveSelf);
        Assert.Same(game.Get<Activity>("Activities/WakeUp"), manager.CurrentACtivity);
    }
}
