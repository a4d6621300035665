/*
 * Tests the main menu by loading its scene and clicking its buttons or pressing a key. Results are
 * read from the active scene, the log, the saved preferences and the application's quit flag.
 * Links go to a callback that records them, so no browser opens.
 */
using System.Diagnostics;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;

namespace Schoolday.Game.Tests.Game;

public sealed class MainMenuTests
{
    private static string Scene(GameWorld game) => game.World.GetSystem<SceneManager>().ActiveSceneName!;

    [Fact]
    public void The_menu_publishes_itself_logs_its_visit_and_play_opens_the_level_selection()
    {
        using var game = new GameWorld();
        game.Load("MainMenu");
        game.Frames(1);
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
        // The expected link is read back from this same settings object, so the test holds
        // whatever address the settings give.
        var settings = DeploymentSettings.Load(Path.Combine(GameWorld.ContentRoot, "settings.yaml"),
            [new("more_games_link", "https://example.org/other-games")]);
        var opened = new List<string>();
        // Single throws unless the link is passed as exactly one argument.
        using var game = new GameWorld(settings: settings, openLink: start => opened.Add(start.ArgumentList.Single()));
        game.Load("MainMenu");
        game.Frames(1);

        game.Click("Canvas/Home/" + button);

        Assert.Equal([settings.Get(setting)], opened);
        // Only Rate leaves a mark in the preferences; for the other two buttons RateUs must still
        // read 0.
        Assert.Equal(button == "Rate" ? 1 : 0, game.Prefs.GetInt("RateUs"));
    }

    [Fact]
    public void Holding_back_over_the_menu_quits()
    {
        using var game = new GameWorld();
        game.Load("MainMenu");
        game.Frames(1);
        // Checked before the key goes down, so that the quit can only come from it.
        Assert.False(game.World.Application.QuitRequested);

        game.Key(Key.Escape, true);
        game.Frames(1);

        Assert.True(game.World.Application.QuitRequested);
    }
}
