using Schoolday.Game.Ads;

namespace Schoolday.Game.Tests.Ads;

// The test network's pacing, set as a publisher would: 20 s between interstitials, none within
// 3 s of a level change. The game's placements stay as they are and simply find nothing to show.
public sealed class InterstitialPacingTests
{
    private static AdsFixture Paced() =>
        new(settings: [("ads_interstitial_interval_seconds", "20"), ("ads_interstitial_level_seconds", "3")]);

    private static bool Placement(AdsFixture ads)
    {
        ads.Manager.CallInterstitialAd(Adspref.GameEnd, false);
        ads.Seconds(0.3f);
        bool shown = ads.Network.ShowingAd is not null;
        ads.Network.CloseShowingAd();
        ads.Seconds(0.1f);
        return shown;
    }

    [Fact]
    public void After_an_interstitial_loads_do_not_fill_until_the_interval_has_passed()
    {
        using var ads = Paced();
        ads.StartAds();
        Assert.True(Placement(ads));

        var shownAt = new List<bool>();
        for (int i = 0; i < 12; i++)
        {
            ads.Seconds(2f);
            shownAt.Add(Placement(ads));
        }

        // Every placement inside the 20 s finds nothing (the ninth starts the first load past them,
        // which the tenth shows), and then the cap begins again.
        Assert.Equal(Enumerable.Repeat(false, 9).Concat([true, false, false]), shownAt);
        Assert.True(ads.Logged("HandleFailedToReceiveAd event received with message: No fill: frequency cap."));
    }

    [Fact]
    public void A_level_change_holds_the_loaded_interstitial_which_the_next_placement_after_it_shows()
    {
        using var ads = Paced();
        ads.StartAds();
        var loaded = IntitializeAdmob.interstitial!;

        ads.Network.ReportLevelChange();
        Assert.False(Placement(ads));
        Assert.True(loaded.IsLoaded);
        Assert.True(ads.Logged("Test ad network: interstitial held at a level change"));

        ads.Seconds(3f);
        Assert.True(Placement(ads));
        Assert.Equal(1, ads.LoggedCount("HandleAdOpened event received"));
    }
}
