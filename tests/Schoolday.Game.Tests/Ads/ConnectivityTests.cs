/*
 * Runs the game's internet check against a ping whose delay the fixture sets, and records what the
 * callback receives. Each ping test builds an AdsFixture, starts a check through the static
 * CheckInternetConnectivity._instance, then steps time so the answer can arrive. The fixture must
 * come first, because the checker is taken as non-null straight after it. One further test sends
 * no check of its own and watches two panel components follow the fixture's Online flag.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Services;

namespace Schoolday.Game.Tests.Ads;

public sealed class ConnectivityTests
{
    [Theory]
    [InlineData(30, true)]
    [InlineData(119, true)]
    [InlineData(150, false)]
    public void A_reply_within_119_ms_answers_reachable(int milliseconds, bool expected)
    {
        using var ads = new AdsFixture { PingMilliseconds = milliseconds };
        var answers = new List<(bool, int)>();
        CheckInternetConnectivity._instance!.CheckInternetConnection((reachable, ping) => answers.Add((reachable, ping.Time)));
        ads.Seconds(0.5f);
        // A late reply is still reported with its time: at 150 ms the list must be exactly
        // [(false, 150)], one answer and no more.
        Assert.Equal([(expected, milliseconds)], answers);
    }

    [Fact]
    public void A_second_check_while_one_runs_is_dropped_without_an_answer()
    {
        using var ads = new AdsFixture { PingMilliseconds = 200 };
        var answers = new List<string>();
        var checker = CheckInternetConnectivity._instance!;
        checker.CheckInternetConnection((_, _) => answers.Add("first"));
        // No time has passed since the first call, so its 200 ms reply is still pending and this
        // call must leave no trace, neither an answer nor a ping.
        checker.CheckInternetConnection((_, _) => answers.Add("second"));
        ads.Seconds(1f);
        // The first reply has long arrived, so the checker is free again: three calls, two pings.
        checker.CheckInternetConnection((_, _) => answers.Add("third"));
        ads.Seconds(1f);
        Assert.Equal(["first", "third"], answers);
        Assert.Equal(2, ads.PingsSent);
    }

    [Fact]
    // Each poll, 0.05 s of real time apart, counts one frame's scaled time against the budget.
    public void The_budget_counts_scaled_frame_time_so_a_paused_game_waits_for_the_reply()
    {
        using var ads = new AdsFixture { PingMilliseconds = null };
        var answers = new List<bool>();
        ads.World.Time.TimeScale = 0f;
        CheckInternetConnectivity._instance!.CheckInternetConnection((reachable, _) => answers.Add(reachable));
        // At time scale 0 each poll adds nothing, so these five seconds leave the whole budget
        // unspent.
        ads.Seconds(5f);
        Assert.Empty(answers);

        ads.World.Time.TimeScale = 1f;
        ads.Seconds(2.5f);
        Assert.Empty(answers);
        // With the clock running, 2.5 s was still inside the budget and 3.5 s in all is past it,
        // so the missing reply now counts as unreachable.
        ads.Seconds(1f);
        Assert.Equal([false], answers);
    }

    [Fact]
    public void The_offline_panels_follow_the_reachability_within_a_frame()
    {
        using var ads = new AdsFixture();
        var world = ads.World;
        world.BeginBuild();
        var panel = world.CreateObject("InternetPanel");
        var alert = world.CreateObject("AlertCanvas");
        var checkers = world.CreateObject("Checkers");
        checkers.AddComponent<InternetChecker>().internetPanel = panel;
        checkers.AddComponent<internetChecker>().AlertCanvas = alert;
        world.EndBuild();
        ads.Frames(1);
        // The pairing of operators makes both components count: here neither object may be active,
        // while offline both must be, so one lagging behind fails the test.
        Assert.False(panel.ActiveSelf || alert.ActiveSelf);

        ads.Online = false;
        ads.Frames(1);
        Assert.True(panel.ActiveSelf && alert.ActiveSelf);
        ads.Online = true;
        ads.Frames(1);
        Assert.False(panel.ActiveSelf || alert.ActiveSelf);
    }

    [Fact]
    public void A_ping_that_cannot_be_sent_ends_the_check_at_once_unreachable_even_while_paused()
    {
        using var ads = new AdsFixture(settings: ("connectivity_probe_host", "not-an-address"));
        var answers = new List<(bool, bool)>();
        // A paused game never spends the budget, so an answer within the six frames below has to
        // come from the failed ping itself.
        ads.World.Time.TimeScale = 0f;
        var application = new Application(new ApplicationOptions { Log = ads.World.Log, DataFolder = Path.GetTempPath() });
        ads.World.Application = application;
        application.ReachabilityOverride = true;

        CheckInternetConnectivity._instance!.CheckInternetConnection((reachable, ping) => answers.Add((reachable, ping.Failed)));
        ads.Frames(6);

        Assert.Equal([(false, true)], answers);
        Assert.Single(ads.World.Log.Messages(), m => m.StartsWith("Ping cannot be sent here", StringComparison.Ordinal));
    }
}
