/*
 * Plays pausing and resuming in the gameplay scene with test ads on, checking where the large
 * banner lands and that it goes away again. The steps keep a player's order: ads start in the
 * splash, the level loads, pause opens the panel, the interstitial is closed, and then Resume is
 * clicked.
 */
using Schoolday.Engine.UI;
using Schoolday.Packages.Ads;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Tests.Ads;

public sealed class PauseAdTests
{
    [Fact]
    public void The_pause_panel_shows_the_large_ad_clear_of_its_card_the_pause_button_and_the_objective_and_resuming_takes_it_down()
    {
        using var game = GameWorld.WithTestAds();
        game.StartAdsInSplash().Load("GamePlay").Seconds(1);
        Assert.Null(NativeBanner.BigBannerView);

        game.Click("HUD/PauseButton");
        game.Seconds(1);

        var banner = NativeBanner.BigBannerView;
        Assert.NotNull(banner);
        Assert.Equal(AdSizeKind.MediumRectangle, banner.Size.Kind);
        game.Seconds(1);                              // loaded, so on screen
        var overlay = game.Find("AdOverlay").Transform;
        // The height test separates the large ad from any lower banner of the same name, and
        // Single fails if none or several match.
        var ad = Enumerable.Range(0, overlay.ChildCount).Select(i => overlay.GetChild(i).SceneObject)
            .Single(o => o.ActiveSelf && o.Name == "Banner" && o.GetComponent<RectTransform>()!.ScreenRect.Height > 200)
            .GetComponent<RectTransform>()!.ScreenRect;
        foreach (var clear in new[] { "HUD/PausePanel/Card", "HUD/PauseButton", "HUD/Objective" })
        {
            var other = game.Find(clear).GetComponent<RectTransform>()!.ScreenRect;
            // Rectangles overlap only when the intersection is positive on both axes, so edges
            // that merely touch, with width 0, pass.
            Assert.True(ad.Intersect(other).Width <= 0 || ad.Intersect(other).Height <= 0, $"the large ad {ad} covers {clear} {other}");
        }
        game.Click("AdOverlay/FullScreenAd/Close");   // the interstitial that pausing shows
        game.Frames(1);
        game.Click("HUD/PausePanel/Card/Resume");     // the card's buttons stay in reach beside the ad

        Assert.Null(NativeBanner.BigBannerView);
        // Checked through the reference taken earlier, since the static slot is already null.
        Assert.True(banner.IsDestroyed);
    }
}
