using Schoolday.Packages.Ads;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Tests.Ads;

public sealed class PauseAdTests
{
    [Fact]
    public void The_pause_panel_shows_the_large_ad_clear_of_its_card_and_resuming_takes_it_down()
    {
        using var game = GameWorld.WithTestAds();
        game.StartAdsInSplash().Load("GamePlay").Seconds(1);
        Assert.Null(NativeBanner.BigBannerView);

        game.Click("HUD/PauseButton");
        game.Seconds(1);

        var banner = NativeBanner.BigBannerView;
        Assert.NotNull(banner);
        Assert.Equal((AdSizeKind.MediumRectangle, AdPosition.TopLeft), (banner.Size.Kind, banner.Position));
        game.Click("AdOverlay/FullScreenAd/Close");   // the interstitial that pausing shows
        game.Frames(1);
        game.Click("HUD/PausePanel/Card/Resume");     // the card's buttons stay in reach beside the ad

        Assert.Null(NativeBanner.BigBannerView);
        Assert.True(banner.IsDestroyed);
    }
}
