/*
 * Covers the main menu from a first start, when the privacy policy has to be accepted, to the ways
 * out of it: Play, the link buttons and the back key. OpenMenu takes a world with fresh
 * preferences past the policy; tests then act on the menu and read its panels, the preferences or
 * the quit request. What back does depends on what is open: it closes the settings panel if that
 * is up, and otherwise quits.
 */
using System.Diagnostics;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class MainMenuTests
{
    private static string Scene(GameWorld game) => game.World.GetSystem<SceneManager>().ActiveSceneName!;

    private const string Accept = "Canvas/PrivacyScreen/Panel/Card/Accept";

    /// <summary>The menu at a first start, its privacy policy accepted.</summary>
    private static void OpenMenu(GameWorld game)
    {
        game.Load("MainMenu");
        game.Frames(1);
        // Home stays hidden until this click. It needs preferences without a stored acceptance,
        // since the policy panel does not open again after one.
        game.Click(Accept);
    }

    [Fact]
    public void The_menu_publishes_itself_logs_its_visit_and_play_opens_the_level_selection()
    {
        using var game = new GameWorld();
        OpenMenu(game);
        Assert.Same(game.Get<MainMenuManager>("MainMenu"), MainMenuManager.instance);
        Assert.Contains("MainMenu", game.Log.Messages());

        game.Click("Canvas/Home/Play");
        Assert.True(game.Find("Canvas/Loading").ActiveSelf);
        game.Frames(2);

        Assert.Equal("LevelSelection", Scene(game));
    }

    [Theory]
    [InlineData("Rate", "rate_link")]
    [InlineData("MoreGames", "more_games_link")]
    [InlineData("Privacy", "privacy_link")]
    public void Link_buttons_open_the_deployment_links(string button, string setting)
    {
        var settings = DeploymentSettings.Load(Path.Combine(GameWorld.ContentRoot, "settings.yaml"),
            [new("more_games_link", "https://example.org/other-games")]);
        // The callback collects each link instead of opening a browser. Single also fails the test
        // if a link is passed with more than one argument.
        var opened = new List<string>();
        using var game = new GameWorld(settings: settings, openLink: start => opened.Add(start.ArgumentList.Single()));
        OpenMenu(game);

        game.Click("Canvas/Home/" + button);

        Assert.Equal([settings.Get(setting)], opened);
        // Rate also stores that it was used; the other two buttons leave the flag at 0.
        Assert.Equal(button == "Rate" ? 1 : 0, game.Prefs.GetInt("RateUs"));
    }

    [Fact]
    public void Holding_back_over_the_menu_quits()
    {
        using var game = new GameWorld();
        OpenMenu(game);
        Assert.False(game.World.Application.QuitRequested);

        // The key is still down when quitting is checked, so the press is enough and no release is
        // needed.
        game.Key(Key.Escape, true);
        game.Frames(1);

        Assert.True(game.World.Application.QuitRequested);
    }

    [Fact]
    public void The_menu_page_waits_for_the_policy_at_the_first_start_and_comes_at_once_later()
    {
        var prefs = new PreferenceStore();
        using var game = new GameWorld(prefs: prefs);
        game.Load("MainMenu");
        game.Frames(1);
        Assert.False(game.Find("Canvas/Home").ActiveSelf);
        game.Click(Accept);
        Assert.True(game.Find("Canvas/Home").ActiveSelf);
        Assert.False(game.Find("Canvas/PrivacyScreen/Panel").ActiveSelf);

        // The second load uses the same preferences, so the acceptance stored by the first is what
        // keeps the policy away.
        game.Load("MainMenu");
        game.Frames(1);
        Assert.True(game.Find("Canvas/Home").ActiveSelf);
        Assert.False(game.Find("Canvas/PrivacyScreen/Panel").ActiveSelf);
    }

    [Fact]
    public void Back_over_the_settings_panel_closes_it_and_leaves_the_game_running()
    {
        using var game = new GameWorld();
        OpenMenu(game);
        game.Click("Canvas/Home/Settings");
        game.Click("Canvas/SettingsPanel/Card/Sound/Switch");
        Assert.Equal("Off", game.Get<Schoolday.Engine.UI.TextLabel>("Canvas/SettingsPanel/Card/Sound/Switch/Label").text);

        game.PressKey(Key.Escape);
        game.Frames(1);

        Assert.False(game.Find("Canvas/SettingsPanel").ActiveSelf);
        Assert.True(game.Find("Canvas/Home").ActiveSelf);
        Assert.False(game.World.Application.QuitRequested);
        // The fallback is 1, so a 0 shows that the switch really stored its value.
        Assert.Equal(0, game.Prefs.GetInt("Sound", 1));
    }
}
