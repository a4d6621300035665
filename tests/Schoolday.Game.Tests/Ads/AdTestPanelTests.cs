/*
 * Checks that the main menu's ad test panel is active only when the developer_ads_panel setting is
 * "true". It loads the real menu in a GameWorld and, where the panel shows, presses its Reward
 * button.
 */
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Tests.Ads;

public sealed class AdTestPanelTests
{
    private const string Panel = "Canvas/AdsTest";

    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public void The_main_menus_ad_test_panel_is_there_only_for_developers(string? setting, bool shown)
    {
        var values = new Dictionary<string, string>();
        // A null case leaves the key out, which tests the default and not an empty value.
        if (setting is not null) values["developer_ads_panel"] = setting;
        using var game = new GameWorld(settings: DeploymentSettings.Load(Path.Combine(GameWorld.ContentRoot, "no-such-settings.yaml"), values));
        game.Load("MainMenu").Frames(2);
        // The privacy screen is accepted before anything on the menu is clicked.
        game.Click("Canvas/PrivacyScreen/Panel/Card/Accept");

        Assert.Equal(shown, game.Find(Panel).ActiveInHierarchy);
        if (!shown) return;
        game.Click(Panel + "/Reward");
        game.Click(Panel + "/Reward");
        // Two presses add up to 600, both on the label and in the stored score.
        Assert.Equal("600", game.Get<TextLabel>(Panel + "/Score").text);
        Assert.Equal(600, game.Prefs.GetInt("Score"));
    }
}
