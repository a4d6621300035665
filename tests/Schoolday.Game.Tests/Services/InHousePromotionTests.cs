/*
 * Checks when the in-house promotions come and go in the loaded game scenes. One test opens and
 * closes the completion panel until its promotion turns up; the other deactivates the menu page
 * and looks at what stays active.
 */
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Tests.Services;

public sealed class InHousePromotionTests
{
    [Fact]
    public void The_completion_promotion_comes_on_some_openings_and_then_stays()
    {
        using var game = new GameWorld();
        game.Load("GamePlay").Frames(1);
        var panel = game.Find("HUD/CompletePanel");
        var promo = game.Find("HUD/CompletePanel/IH_Complete/Promo");
        var close = game.Find("HUD/CompletePanel/IH_Complete/Close");
        int openings = 0;
        // The opening on which the promotion comes is not fixed, so the loop tries until it does;
        // the limit of 50 keeps a failure from hanging. ActiveSelf ignores parents, so it can be
        // read while the panel is closed.
        while (!promo.ActiveSelf && openings < 50)
        {
            panel.SetActive(true);
            panel.SetActive(false);
            openings++;
        }
        Assert.True(promo.ActiveSelf && close.ActiveSelf, $"not shown in {openings} openings");
        for (int i = 0; i < 5; i++)
        {
            panel.SetActive(true);
            Assert.True(promo.ActiveSelf);
            panel.SetActive(false);
        }
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Leaving_the_menu_page_puts_away_the_menu_promotions(int amazon, bool amazonShown)
    {
        using var game = new GameWorld();
        // Both values are stored before the scene loads, so that its objects find them when they
        // start.
        game.Prefs.SetInt("PrivacyPolicy", 1);
        game.Prefs.SetInt("AmazonAds", amazon);
        game.Load("MainMenu").Frames(1);
        Assert.True(game.Find("Canvas/MoreApps/2/NewBadge").ActiveSelf && game.Find("Canvas/Big/Promo").ActiveSelf);

        game.Find("Canvas/Home").SetActive(false);          // the page goes (a panel over it does not count)

        Assert.False(game.Find("Canvas/MoreApps/2/NewBadge").ActiveSelf || game.Find("Canvas/MoreApps/2/Hint").ActiveSelf);
        Assert.True(game.Find("Canvas/MoreApps/2/Heading").ActiveSelf);
        Assert.Equal(amazonShown, game.Find("Canvas/MoreApps/Ban/Amazon").ActiveSelf);
        Assert.False(game.Find("Canvas/Big/Promo").ActiveSelf || game.Find("Canvas/Big/Promo/Frame/Picture").ActiveSelf);
    }
}
