using Schoolday.Packages.Ads;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Ads;

// The rewarded buttons of the gameplay scene, played as a player presses them.
public sealed class RewardedButtonTests
{
    private static MobileAds Network(GameWorld game) => game.World.GetSystem<MobileAds>();

    [Fact]
    public void Skip_level_while_paused_on_a_machine_that_refuses_icmp_reaches_its_video_and_skips_the_level()
    {
        using var game = GameWorld.WithTestAds(icmpRefused: true);
        game.StartAdsInSplash().Load("GamePlay").Seconds(1);
        int level = game.Prefs.GetInt(SaveManager.ActivityKey);

        game.Click("HUD/PauseButton");
        Assert.Equal(0f, game.World.Time.TimeScale);
        // The checks time real connections on workers while frames run as fast as they can: a
        // busy machine may take many frames to answer.
        game.Until(() => Network(game).ShowingAd is InterstitialAd, timeout: 10);   // the pause's own placement
        game.Click("AdOverlay/FullScreenAd/Close");
        game.Frames(1);
        game.Click("HUD/PausePanel/Card/SkipLevel");
        game.Until(() => Network(game).ShowingAd is RewardedAd, timeout: 10);
        game.Seconds(2.2);
        game.Click("AdOverlay/FullScreenAd/Close");
        game.Seconds(0.5);

        Assert.Equal(level + 1, game.Prefs.GetInt(SaveManager.ActivityKey));
        Assert.Equal(1f, game.World.Time.TimeScale);
        Assert.Contains(game.Log.Messages(), m => m.StartsWith("ICMP cannot be sent here", StringComparison.Ordinal));
    }

    // Pings get no reply, so each check runs out its budget (about three real seconds, one frame
    // counted per poll): the completion's own check is still busy when Double Cash is pressed.
    [Theory]
    [InlineData(true, null)]
    [InlineData(false, "Sorry, Internet Seems to be slow.")]
    public void Double_cash_pressed_during_the_completion_check_says_the_video_is_coming_until_it_opens_or_the_answer_comes(bool fills, string? toast)
    {
        using var game = GameWorld.WithTestAds(pings: _ => { });
        Network(game).Options = new AdNetworkOptions { LoadSeconds = 1, RewardSeconds = 2, FillRewarded = fills, InterstitialIntervalSeconds = 0, InterstitialLevelSeconds = 0, FillInterstitial = false };
        game.StartAdsInSplash().Load("GamePlay").Seconds(1);
        var label = game.Get<TextLabel>("HUD/CompletePanel/Card/DoubleCash/Label");

        ActivityManager.Instance.CurrentACtivity!.ActivityComplete();
        game.Frames(1);
        game.Find("HUD/Rating/RatePanel").SetActive(false);
        game.Click("HUD/CompletePanel/Card/DoubleCash");       // while the completion's own check runs

        Assert.Equal("Loading video…", label.text);
        game.Seconds(1);
        Assert.Equal("Loading video…", label.text);
        game.Until(() => label.text != "Loading video…", timeout: 8);
        Assert.Equal("Double Cash", label.text);
        Assert.Equal(fills, Network(game).ShowingAd is RewardedAd);
        Assert.Equal(toast, game.World.FindSystem<ToastNotifier>()?.Current);
    }
}
