/*
 * Presses the rewarded video and rewarded interstitial callers and checks which hooks run, which
 * toast appears and whether a fresh ad is loaded. A press on the video caller starts a
 * connectivity check when online, and the ad or toast follows once that check answers, so tests
 * step time between the press and their assertions. Hooks are logged to a list in the order they
 * run. Both the current ads and the callback object live in static members, which tests read to
 * see whether an ad was replaced.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Text;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Tests.Ads;

public sealed class RewardedFlowTests
{
    /// <summary>
    /// Pairs a caller with the list its two listeners write to, so a test can assert the order of
    /// hooks as well as their number.
    /// </summary>
    private sealed record Button(RewardVideoAdCaller Caller, List<string> Hooks);

    private static Button RewardButton(AdsFixture ads)
    {
        var caller = ads.World.CreateObject("DoubleCash").AddComponent<RewardVideoAdCaller>();
        var hooks = new List<string>();
        caller.OnWatchVideoSuccess.AddListener(() => hooks.Add("success"));
        caller.OnWatchVideoFailed.AddListener(() => hooks.Add("failed"));
        return new Button(caller, hooks);
    }

    /// <summary>
    /// Null both when the world has no ToastNotifier and when the notifier has nothing current.
    /// </summary>
    private static string? Toast(AdsFixture ads) => ads.World.FindSystem<ToastNotifier>()?.Current;

    // What a toast of this text or "@id" shows in the world's language.
    private static string Shown(AdsFixture ads, string toast) => Strings.Of(ads.World).Resolve(toast);

    [Fact]
    public void A_full_watch_runs_success_then_failure_on_the_same_caller()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        var button = RewardButton(ads);
        button.Caller.CallRewardedVideo();
        ads.Seconds(0.3f);
        Assert.IsType<Schoolday.Packages.Ads.RewardedAd>(ads.Network.ShowingAd);
        ads.Seconds(2.2f);
        // About 2.5 s after the press the reward is earned, and success runs while the ad is still
        // open.
        Assert.Equal(["success"], button.Hooks);
        ads.Network.CloseShowingAd();
        ads.Frames(2);
        // Closing runs the failure hook even after a reward, so a listener on it cannot take it to
        // mean that nothing was earned.
        Assert.Equal(["success", "failed"], button.Hooks);
        Assert.True(ads.Logged("Set rewarded here for index 0"));
    }

    [Fact]
    public void Closing_early_runs_only_the_failure_hook()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        var button = RewardButton(ads);
        button.Caller.CallRewardedVideo();
        ads.Seconds(1f);
        // One second in, the reward is not yet earned; the full watch above allows 2.5 s.
        ads.Network.CloseShowingAd();
        ads.Frames(2);
        Assert.Equal(["failed"], button.Hooks);
    }

    [Fact]
    public void Offline_the_failure_hook_runs_at_once_with_a_log_line_and_no_toast()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        var earlier = ads.World.CreateObject("Earlier");
        // A marker object: the offline press must return before it replaces the callback object.
        WatchRewardedVideoAd.callBackObject = earlier;
        var button = RewardButton(ads);
        ads.Online = false;
        button.Caller.CallRewardedVideo();
        // No frame is stepped, so the hook has to run inside the call itself.
        Assert.Equal(["failed"], button.Hooks);
        Assert.True(ads.Logged("No, Network Available"));
        Assert.Null(Toast(ads));
        Assert.Same(earlier, WatchRewardedVideoAd.callBackObject);
    }

    [Theory]
    [InlineData(30, "@toast.no_video")]
    [InlineData(150, "@toast.slow_internet")]
    public void Without_a_video_the_player_is_told_why_and_a_new_load_starts(int pingMilliseconds, string toast)
    {
        using var ads = new AdsFixture(settings: ("ads_fill_rewarded", "false")) { PingMilliseconds = pingMilliseconds };
        ads.StartAds();
        var first = IntitializeAdmob.rewardedAd;
        var button = RewardButton(ads);
        button.Caller.CallRewardedVideo();
        ads.Seconds(0.5f);
        Assert.Equal(Shown(ads, toast), Toast(ads));
        Assert.Equal(["failed"], button.Hooks);
        // A different object in the static field shows that the unfilled ad was replaced by a new
        // request.
        Assert.NotSame(first, IntitializeAdmob.rewardedAd);
    }

    [Fact]
    public void The_no_internet_toast_shows_when_the_network_goes_during_the_check()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        var button = RewardButton(ads);
        button.Caller.CallRewardedVideo();
        // The network drops after the press, so the offline exit at the start is already passed
        // and the toast comes from the end of the check.
        ads.Online = false;
        ads.Seconds(0.5f);
        Assert.Equal(Shown(ads, WatchRewardedVideoAd.NoInternetToast), Toast(ads));
        Assert.Equal(["failed"], button.Hooks);
    }

    [Fact]
    public void A_slow_ping_still_shows_a_loaded_video_and_a_second_press_during_the_check_does_nothing()
    {
        using var ads = new AdsFixture { PingMilliseconds = 150 };
        ads.StartAds();
        var button = RewardButton(ads);
        button.Caller.CallRewardedVideo();
        // The first press's check is still waiting for its 150 ms reply, so this one sends no
        // second ping.
        button.Caller.CallRewardedVideo();
        ads.Seconds(0.5f);
        Assert.NotNull(ads.Network.ShowingAd);
        Assert.Equal(1, ads.PingsSent);
        // The ad is open but neither watched through nor closed, so no hook is due yet.
        Assert.Empty(button.Hooks);
    }

    [Fact]
    public void A_rewarded_interstitial_pressed_before_one_loaded_says_there_is_no_video_and_a_watched_one_reloads()
    {
        using var ads = new AdsFixture();
        var caller = ads.World.CreateObject("Skip").AddComponent<RewardedInterstitialAdCaller>();
        var hooks = new List<string>();
        caller.OnWatchInterSuccess.AddListener(() => hooks.Add("success"));
        caller.OnWatchInterFailed.AddListener(() => hooks.Add("failed"));

        caller.CallRewardedInterstitial();
        ads.Frames(2);
        // Unlike the rewarded video caller, this one reports a missing ad by toast only and leaves
        // the failure hook alone.
        Assert.Empty(hooks);
        Assert.Null(ads.Network.ShowingAd);
        Assert.Equal(Shown(ads, WatchRewardedVideoAd.NoVideoToast), Toast(ads));

        ads.StartAds();
        var first = RewardedInterstitial.instance!.StoredAd;
        caller.CallRewardedInterstitial();
        ads.Seconds(2.2f);
        Assert.Equal(["success"], hooks);
        // The watched ad is destroyed without the test closing it, and its replacement is looked
        // for only after another 1.1 s.
        Assert.True(first!.IsDestroyed);
        ads.Seconds(1.1f);
        Assert.NotSame(first, RewardedInterstitial.instance!.StoredAd);
        Assert.True(ads.Logged("Rewarded interstitial ad has presented."));
    }
}
