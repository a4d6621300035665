/*
 * Follows the banner held in the static NativeBanner.BigBannerView as panels open and close and as
 * the ads start. Panel builds a world object carrying the component, and the tests then step
 * frames so that a request can go through. That static slot holds one banner at a time, so tests
 * keep their own reference to a banner they need to inspect after it has left the slot.
 */
using Schoolday.Engine.Core;
using Schoolday.Packages.Ads;
using Schoolday.Engine.Platform;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Tests.Ads;

public sealed class NativeBannerTests
{
    private static NativeBanner Panel(AdsFixture ads, string name, bool active = true)
    {
        var panel = ads.World.CreateObject(name);
        var banner = panel.AddComponent<NativeBanner>();
        panel.SetActive(active);
        return banner;
    }

    [Fact]
    public void A_panel_opened_before_the_ads_are_up_shows_its_banner_once_they_are()
    {
        using var ads = new AdsFixture();
        Panel(ads, "Pause");
        ads.Frames(5);
        Assert.Null(NativeBanner.BigBannerView);

        ads.StartAds();
        var banner = NativeBanner.BigBannerView!;
        Assert.Equal(AdSize.MediumRectangle, banner.Size);
        Assert.Equal(AdPosition.Center, banner.Position);
        Assert.True(banner.IsVisible);
    }

    [Fact]
    public void Closing_a_panel_hides_its_banner_unless_it_is_set_to_stay_and_a_second_panel_takes_the_slot()
    {
        using var ads = new AdsFixture();
        ads.StartAds();
        var first = Panel(ads, "First");
        // With Show as its closing behaviour, the first panel leaves its banner in the slot when
        // it is deactivated.
        first.OnDeactive = NativeBanner.BigBanner.Show;
        ads.Frames(2);
        var firstBanner = NativeBanner.BigBannerView!;
        first.SceneObject.SetActive(false);
        Assert.Same(firstBanner, NativeBanner.BigBannerView);

        var second = Panel(ads, "Second");
        ads.Frames(2);
        var secondBanner = NativeBanner.BigBannerView!;
        Assert.NotSame(firstBanner, secondBanner);
        // The second panel keeps the default closing behaviour, which empties the slot and
        // destroys its banner.
        second.SceneObject.SetActive(false);
        Assert.Null(NativeBanner.BigBannerView);
        Assert.True(secondBanner.IsDestroyed);
        // The first banner lost the slot to the second without being destroyed, so replacing and
        // closing have different effects.
        Assert.False(firstBanner.IsDestroyed);
    }

    [Fact]
    public void Asking_for_the_banner_before_the_ads_are_up_says_so_in_a_short_toast()
    {
        using var ads = new AdsFixture();
        var panel = Panel(ads, "Pause", active: false);
        // Called directly on an inactive panel, and the toast is expected without stepping a
        // frame.
        panel.RequestBanner();
        Assert.Equal("not initilized ", ads.World.FindSystem<ToastNotifier>()!.Current);
    }
}
