/*
 * Checks when the game's ad placements lead to an interstitial, when the ads start, and who gets
 * the keyboard while an ad is up. A placement first checks the connection with a ping, which the
 * fixture answers after 30 ms, so tests wait 0.3 s before looking at the network's ShowingAd.
 * Start-up tests count the network's initialise requests to show that it happens once or not at
 * all, depending on remote configuration and connectivity.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Tests.Ads;

public sealed class AdPlacementTests
{
    [Fact]
    public void A_placement_shows_the_loaded_interstitial_and_one_made_during_the_check_is_dropped()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        ads.Manager.CallInterstitialAd(Adspref.Menu, false);
        // Called in the same frame, while the first placement still waits for its ping. It sends
        // no ping of its own, hence the count of 1.
        ads.Manager.CallInterstitialAd(Adspref.Selection, false);
        ads.Seconds(0.3f);
        Assert.Same(IntitializeAdmob.interstitial, ads.Network.ShowingAd);
        Assert.Equal(1, ads.PingsSent);
    }

    [Fact]
    public void Offline_a_placement_does_nothing()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        // Switched off only after the ads have loaded, so a missing interstitial is due to the
        // connection and not to an unloaded ad.
        ads.Online = false;
        ads.Manager.CallInterstitialAd(Adspref.GamePause, false);
        ads.Seconds(0.5f);
        Assert.Null(ads.Network.ShowingAd);
        Assert.Equal(0, ads.PingsSent);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Enabling_the_caller_outside_the_splash_shows_an_interstitial_unless_the_first_is_skipped(bool skipFirst, bool shows)
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        ads.Manager.wantToSkipFirstAd = skipFirst;
        // Unlike the fixture's own caller, this one is not marked isSplash, so enabling it asks
        // for an ad straight away.
        var caller = ads.World.CreateObject("Menu").AddComponent<AdsCaller>();
        ads.Seconds(0.3f);
        Assert.Equal(shows, ads.Network.ShowingAd is not null);

        ads.Network.CloseShowingAd();
        // Gives the replacement interstitial its 1 s to load. The next call must show it in both
        // cases, because the skip covers only the first ad.
        ads.Seconds(1.5f);
        caller.CallingAdsThroughAssignIds(Adspref.Menu, false);
        ads.Seconds(0.3f);
        Assert.NotNull(ads.Network.ShowingAd);
    }

    [Fact]
    public void With_adinit_off_the_ads_never_start_and_no_interstitial_shows()
    {
        using var ads = new AdsFixture(remoteConfig: """{ "adinit": false }""");
        ads.Ads.AddComponent<AdsInit>();
        // Waits longer than the 31 s within which a start is expected elsewhere, so a delayed
        // start would be caught too.
        ads.Seconds(40f);
        ads.Manager.CallInterstitialAd(Adspref.GameEnd, false);
        ads.Seconds(1f);

        Assert.True(ads.Logged("Ads Not Initilized"));
        Assert.False(ads.Client.IsInitialized);
        Assert.Null(ads.Network.ShowingAd);
        Assert.Equal(0, ads.Network.InitializeRequests);
    }

    [Fact]
    public void A_fetch_with_adinit_on_starts_the_ads_once_and_a_missing_key_empties_the_designers_identifier()
    {
        using var ads = new AdsFixture(remoteConfig: """{ "adinit": true, "admobRewarded": "remote/rewarded" }""");
        ads.Ads.AddComponent<AdsInit>();
        ads.Seconds(3f);

        Assert.Equal(1, ads.LoggedCount("Ads Initilized"));
        Assert.Equal(1, ads.Network.InitializeRequests);
        // The fixture had set "test/interstitial", but the fetched file has no such key, so the
        // value is overwritten with an empty string and not kept.
        Assert.Equal("", ads.Manager.admobInterstial);
        Assert.Equal("remote/rewarded", ads.Manager.admobRewarded);
        Assert.Equal(BannerType.Simple_Banner, ads.Manager.bannerType);
    }

    [Fact]
    public void Offline_at_start_the_ads_initialise_within_31_seconds_of_coming_online()
    {
        using var ads = new AdsFixture();
        ads.Online = false;
        AdsInitilizer.instance!.CallAdsNow();
        // Far longer than one retry interval, to show that no request goes out while offline.
        ads.Seconds(40f);
        Assert.Equal(0, ads.Network.InitializeRequests);

        ads.Online = true;
        ads.Seconds(31f);
        Assert.Equal(1, ads.Network.InitializeRequests);
        // Another 40 s online must not bring a second request, so the retrying has to end after
        // the first success.
        ads.Seconds(40f);
        Assert.Equal(1, ads.Network.InitializeRequests);
    }

    [Fact]
    public void A_full_screen_ad_takes_the_keyboard_and_the_escape_that_closes_it_never_reaches_the_game()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        var input = ads.World.Input;
        ads.Client.ShowAdmobInterstialAd();
        ads.Frames(1);

        ads.Input.KeyDown(Key.W);
        // Both keys go down in the same frame while the ad is up. Escape closes the ad, yet the
        // game must see neither Escape nor W.
        ads.Input.KeyDown(Key.Escape);
        ads.Frames(1);
        Assert.Null(ads.Network.ShowingAd);
        Assert.False(input.GetKey(Key.Escape));
        Assert.Equal(0f, input.GetAxis("Vertical"));

        ads.Frames(3);
        // Escape is still held here with the ad gone, and must stay hidden from the game.
        Assert.False(input.GetKeyDown(Key.Escape) || input.GetKey(Key.Escape));
        ads.Input.KeyUp(Key.Escape);
        ads.Input.KeyUp(Key.W);
        ads.Frames(1);
        // W counts again only after it was released and pressed anew, which gives the full axis
        // value of 1.
        ads.Input.KeyDown(Key.W);
        ads.Frames(1);
        Assert.Equal(1f, input.GetAxis("Vertical"));
    }
}
