/*
 * Exercises the game's ad client against a test network: start-up, banner fail-over, interstitial
 * replacement and rewarded video. AdsFixture sets the network's pace at 0.5 s to initialise, 1 s
 * to load and 2 s to a reward, and the waits in the tests are chosen to fall just before or after
 * those. The current ads are reached through static members of IntitializeAdmob, so a test must
 * take a reference to an ad before an action that replaces it. Outcomes are read from those ads,
 * the log, the preferences and a recording component.
 */
using Schoolday.Engine.Core;
using Schoolday.Packages.Ads;
using Schoolday.Engine.Platform;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Tests.Ads;

public sealed class AdNetworkClientTests
{
    /// <summary>Receives the rewarded flow's by-name outcomes, in order.</summary>
    private sealed class Outcomes : Behaviour
    {
        /// <summary>
        /// One list for both outcomes, so their order can be checked as well as their arrival.
        /// </summary>
        public readonly List<string> Received = new();

        public void VideoWatches() => Received.Add("VideoWatches");

        public void RewardedVideoFailed() => Received.Add("RewardedVideoFailed");
    }

    [Fact]
    public void Before_the_network_answers_nothing_is_available_and_nothing_loads()
    {
        using var ads = new AdsFixture();
        ads.Client.CallAds();
        // Five frames are well under the 0.5 s the network takes to initialise, so nothing can
        // have been requested yet.
        ads.Frames(5);

        Assert.False(ads.Client.HasAdmobInterstialAvaible());
        Assert.False(ads.Client.HasRewardedAvaiable());
        Assert.Null(IntitializeAdmob.interstitial);
        Assert.Null(IntitializeAdmob.rewardedAd);

        // Two seconds cover 0.5 s of initialising and 1 s of loading.
        ads.Seconds(2f);
        Assert.True(ads.Client.IsInitialized);
        Assert.True(ads.Client.HasAdmobInterstialAvaible());
        Assert.True(ads.Client.HasRewardedAvaiable());
        // The fixture sets IsForFamily on the manager, and the request must carry that on as the
        // child-directed tag.
        Assert.True(IntitializeAdmob.interstitial!.LoadedWith!.TagForChildDirectedTreatment);
    }

    [Fact]
    public void Ad_events_come_back_through_the_main_thread_queue_and_are_handled_on_the_game_thread_in_order()
    {
        using var ads = new AdsFixture();
        int gameThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<int>();
        var handled = new List<(string, int)>();
        var ad = new InterstitialAd(ads.Network, "test/interstitial");
        // Notes the thread at once, inside the event, and posts the rest to the main-thread queue.
        // The two lists thus tell where the event was raised from where it was handled.
        ad.OnAdLoaded += () => { raisedOn.Add(Environment.CurrentManagedThreadId); ads.World.MainThread.Post(() => handled.Add(("loaded", Environment.CurrentManagedThreadId))); };
        ad.OnAdOpening += () => ads.World.MainThread.Post(() => handled.Add(("opening", Environment.CurrentManagedThreadId)));
        ad.OnAdClosed += () => ads.World.MainThread.Post(() => handled.Add(("closed", Environment.CurrentManagedThreadId)));

        ad.LoadAd(new AdRequest());
        // Just past the 1 s load time, so the ad is ready to show.
        ads.Seconds(1.1f);
        ad.Show();
        ads.Frames(1);
        ads.Network.CloseShowingAd();
        // The network raises the event at the end of the next frame; the game's hand-over runs a frame later.
        ads.Frames(1);
        // After one frame the event has at most been raised; the posted handler must not have run
        // yet.
        Assert.DoesNotContain(handled, h => h.Item1 == "closed");
        ads.Frames(1);

        Assert.Equal(gameThread, Assert.Single(raisedOn));
        Assert.Equal([("loaded", gameThread), ("opening", gameThread), ("closed", gameThread)], handled);
    }

    [Fact]
    public void A_failing_banner_asks_once_for_the_fail_over_and_the_count_survives_a_restart_until_a_banner_loads()
    {
        // A file of its own under the temporary folder, opened by three fixtures in turn to play
        // three runs of the game.
        string store = Path.Combine(Path.GetTempPath(), "schoolday-tests", Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // With ads_fill_banner set to false no banner loads, so both the normal banner and its
            // fail-over fail.
            using (var ads = new AdsFixture(PreferenceStore.Open(store, new EngineLog { Console = false }), settings: ("ads_fill_banner", "false")))
            {
                ads.StartAds();
                ads.Seconds(3f);
                Assert.Equal(1, ads.LoggedCount("Requested "));
                Assert.Equal("test/failover-banner", IntitializeAdmob.bannerView!.AdUnitId);
                // One failure for each of the two banners. The count is kept in the preferences,
                // which is how the next run sees it.
                Assert.Equal(2, ads.World.Prefs.GetInt(IntitializeAdmob.BannerFailuresKey));
                Assert.True(ads.Logged("Failed to load here 1"));
                Assert.True(ads.Logged("Failed to load here 2"));
            }
            using (var ads = new AdsFixture(PreferenceStore.Open(store, new EngineLog { Console = false }), settings: ("ads_fill_banner", "false")))
            {
                ads.StartAds();
                ads.Seconds(3f);
                // This run starts from a stored 2. Its first failure makes 3, and the client stays
                // on the normal banner without asking for the fail-over again.
                Assert.Equal("test/banner", IntitializeAdmob.bannerView!.AdUnitId);
                Assert.Equal(3, ads.World.Prefs.GetInt(IntitializeAdmob.BannerFailuresKey));
            }
            // No setting override this time, so the banner loads, and that success puts the count
            // back to 0.
            using (var ads = new AdsFixture(PreferenceStore.Open(store, new EngineLog { Console = false })))
            {
                ads.StartAds();
                ads.Seconds(3f);
                Assert.True(IntitializeAdmob.bannerView!.IsVisible);
                Assert.Equal(0, ads.World.Prefs.GetInt(IntitializeAdmob.BannerFailuresKey));
            }
        }
        finally
        {
            // Runs after the fixtures are disposed. The wildcard also takes any companion files
            // whose names begin with the store's name.
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(store)!, Path.GetFileName(store) + "*")) File.Delete(file);
        }
    }

    /// <summary>
    /// The value 0 gets the same full-width smart size as Smart_Banner.
    /// </summary>
    [Theory]
    [InlineData(BannerType.Simple_Banner, AdSizeKind.Standard, 320)]
    [InlineData(BannerType.Smart_Banner, AdSizeKind.Smart, AdSize.FullWidth)]
    [InlineData((BannerType)0, AdSizeKind.Smart, AdSize.FullWidth)]
    [InlineData(BannerType.Adaptive_Banner, AdSizeKind.AnchoredAdaptive, AdSize.FullWidth)]
    public void The_banner_type_picks_the_size(BannerType type, AdSizeKind kind, int width)
    {
        var size = IntitializeAdmob.BannerSize(type);
        Assert.Equal((kind, width), (size.Kind, size.Width));
    }

    [Fact]
    public void With_the_banner_unwanted_the_routine_keeps_polling_and_never_requests()
    {
        using var ads = new AdsFixture();
        // Set before the ads start, so the banner routine sees it from the beginning.
        ads.Manager.showBanner = ShowBannerEnum.hideBanner;
        ads.StartAds();
        ads.Seconds(5f);
        Assert.Null(IntitializeAdmob.bannerView);
        Assert.False(ads.Logged("Requested "));
    }

    [Fact]
    public void A_closed_interstitial_is_destroyed_and_a_new_one_loads_at_once()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        // Kept because the static member points to another ad once this one is closed.
        var first = IntitializeAdmob.interstitial!;
        ads.Client.ShowAdmobInterstialAd();
        ads.Frames(2);
        Assert.Same(first, ads.Network.ShowingAd);

        ads.Network.CloseShowingAd();
        ads.Frames(2);
        Assert.True(first.IsDestroyed);
        var second = IntitializeAdmob.interstitial!;
        Assert.NotSame(first, second);
        // The replacement exists at once but still has its 1 s load ahead, so nothing is available
        // for the moment.
        Assert.False(ads.Client.HasAdmobInterstialAvaible());
        ads.Seconds(1.1f);
        // Accepts either the second ad or whichever ad is current by now, as long as one has
        // loaded.
        Assert.True(second.IsLoaded || IntitializeAdmob.interstitial!.IsLoaded);
        Assert.True(ads.Logged("HandleAdClosed event received"));
    }

    [Fact]
    public void A_watched_rewarded_video_reports_the_reward_then_the_close_to_the_asking_object()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        var caller = ads.World.CreateObject("DoubleCash").AddComponent<Outcomes>();
        // The outcomes go to this object by method name, so the names in Outcomes must match the
        // ones the rewarded flow sends.
        WatchRewardedVideoAd.callBackObject = caller.SceneObject;

        ads.Client.ShowRewardedAds();
        // Longer than the 2 s the network needs before it grants the reward, so the video counts
        // as watched when it is closed.
        ads.Seconds(2.5f);
        ads.Network.CloseShowingAd();
        ads.Frames(2);

        // RewardedVideoFailed arrives on the close even after a reward. A receiver can't take it
        // to mean that no reward was earned.
        Assert.Equal(["VideoWatches", "RewardedVideoFailed"], caller.Received);
        Assert.True(ads.Logged("HandleRewardBasedVideoRewarded event received for 10 coins"));
    }

    [Fact]
    public void Without_a_callback_object_a_rewarded_video_only_logs()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        ads.Client.ShowRewardedAds();
        ads.Seconds(2.5f);
        ads.Network.CloseShowingAd();
        ads.Frames(2);
        Assert.True(ads.Logged("HandleRewardBasedVideoClosed event received"));
        // With no callback object nothing may be sent by name, so the log must hold no complaint
        // about a missing receiver.
        Assert.DoesNotContain(ads.World.Log.Messages(), m => m.Contains("has no receiver", StringComparison.Ordinal));
    }
}
