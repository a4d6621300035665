/*
 * Runs the shipped Splash, GamePlay and MainMenu scenes while ReachabilityOverride forces the
 * network state, and checks what the player sees. Each test first asserts that the notice is
 * hidden and only then cuts the network, so the change itself is what shows it. Frames have to run
 * after a change before the objects are read.
 */
using Schoolday.Engine.Platform;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Services;

/// <summary>The shipped offline notices follow the network as it comes and goes.</summary>
public sealed class OfflineNoticeTests
{
    [Fact]
    public void The_run_long_banner_shows_over_every_scene_while_the_network_is_gone()
    {
        using var game = new GameWorld();
        game.Load("Splash").Frames(2);
        var banner = game.Find("Services/OfflineBanner");
        Assert.False(banner.ActiveSelf);

        game.World.Application.ReachabilityOverride = false;
        game.Load("GamePlay").Frames(2);
        Assert.True(game.Find("Services/OfflineBanner").ActiveInHierarchy);

        game.World.Application.ReachabilityOverride = true;
        game.Frames(1);
        Assert.False(banner.ActiveSelf);
    }

    [Fact]
    public void The_main_menu_alert_covers_the_menu_offline_and_its_quit_ends_the_game()
    {
        using var game = new GameWorld();
        game.Load("MainMenu").Frames(2);
        game.Click("Canvas/PrivacyScreen/Panel/Card/Accept");
        Assert.False(game.Find("Canvas/OfflineAlert").ActiveSelf);

        game.World.Application.ReachabilityOverride = false;
        game.Frames(1);
        // Play is covered by the alert by now, so the click must throw instead of reaching it.
        Assert.Throws<UnreachableTargetException>(() => game.Click("Canvas/Home/Play"));
        game.Click("Canvas/OfflineAlert/Panel/Quit");

        Assert.True(game.World.Application.QuitRequested);
    }
}
