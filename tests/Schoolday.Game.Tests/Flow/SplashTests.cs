/*
 * Checks how the splash leads to the main menu, or doesn't, depending on the network. The tests
 * set the reachability by hand, load the splash, and step game time around its two-second delay
 * while reading the active scene's name. They also cover the two ways out of the game: going to
 * the background and the notice's Quit button.
 */
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Flow;

public sealed class SplashTests
{
    private static string Scene(GameWorld game) => game.World.GetSystem<SceneManager>().ActiveSceneName!;

    [Fact]
    public void Online_tap_opens_the_main_menu_two_seconds_later_and_only_once()
    {
        using var game = new GameWorld();
        game.World.Application.ReachabilityOverride = true;
        game.Load("Splash");
        int loads = 0;
        // Subscribed after the splash has loaded, so that load isn't counted.
        game.World.GetSystem<SceneManager>().SceneLoaded += _ => loads++;
        game.Frames(1);
        Assert.True(game.World.Application.KeepScreenOn);
        Assert.False(game.Find("Canvas/Alert").ActiveSelf);

        game.Click("Canvas/TapToStart");
        // A second request right after the tap; it must not queue another load.
        game.Get<Splash>("Splash").LoadScene();
        // 1.9 s falls just short of the delay, and the further 0.2 s makes 2.1 s, just past it.
        game.Seconds(1.9f);
        Assert.Equal("Splash", Scene(game));

        game.Seconds(0.2f);
        Assert.Equal("MainMenu", Scene(game));
        game.Seconds(1f);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void Offline_the_notice_stays_and_nothing_loads_until_retry_with_the_network_back()
    {
        using var game = new GameWorld(offline: true);
        game.Load("Splash");
        game.Frames(2);
        Assert.True(game.Find("Canvas/Alert").ActiveSelf);

        game.Click("Canvas/Alert/Panel/Retry");
        game.Seconds(3f);
        Assert.Equal("Splash", Scene(game));

        // The network coming back is not enough: the notice stays until the player presses Retry,
        // and the two-second delay counts from that press.
        game.World.Application.ReachabilityOverride = true;
        game.Seconds(3f);
        Assert.Equal("Splash", Scene(game));
        Assert.True(game.Find("Canvas/Alert").ActiveSelf);

        game.Click("Canvas/Alert/Panel/Retry");
        Assert.False(game.Find("Canvas/Alert").ActiveSelf);
        game.Seconds(2.1f);
        Assert.Equal("MainMenu", Scene(game));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Going_to_the_background_on_the_splash_quits_whatever_the_network(bool online)
    {
        using var game = new GameWorld();
        game.World.Application.ReachabilityOverride = online;
        game.Load("Splash");
        game.Frames(1);

        // Returning to the foreground sends false and must not quit; only the true that follows
        // does.
        game.World.SendApplicationPause(false);
        Assert.False(game.World.Application.QuitRequested);
        game.World.SendApplicationPause(true);
        Assert.True(game.World.Application.QuitRequested);
    }

    [Fact]
    public void The_notice_quit_button_quits()
    {
        using var game = new GameWorld(offline: true);
        game.Load("Splash");
        game.Frames(2);

        game.Click("Canvas/Alert/Panel/Quit");

        Assert.True(game.World.Application.QuitRequested);
    }
}
