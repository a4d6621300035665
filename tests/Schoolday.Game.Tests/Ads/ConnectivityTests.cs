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
        Assert.Equal([(expected, milliseconds)], answers);
    }

    [Fact]
    public void A_second_check_while_one_runs_is_dropped_without_an_answer()
    {
        using var ads = new AdsFixture { PingMilliseconds = 200 };
        var answers = new List<string>();
        var checker = CheckInternetConnectivity._instance!;
        checker.CheckInternetConnection((_, _) => answers.Add("first"));
        checker.CheckInternetConnection((_, _) => answers.Add("second"));
        ads.Seconds(1f);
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
        ads.Seconds(5f);
        Assert.Empty(answers);

        ads.World.Time.TimeScale = 1f;
        ads.Seconds(2.5f);
        Assert.Empty(answers);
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
        Assert.False(panel.ActiveSelf || alert.ActiveSelf);

        ads.Online = false;
        ads.Frames(1);
        Assert.True(panel.ActiveSelf && alert.ActiveSelf);
        ads.Online = true;
        ads.Frames(1);
        Assert.False(panel.ActiveSelf || alert.ActiveSelf);
    }

    [Fact]
    public void A_ping_the_process_may_not_send_is_said_once_and_never_completes()
    {
        var log = new EngineLog { Console = false };
        var application = new Application(new ApplicationOptions { Log = log, DataFolder = Path.GetTempPath() });
        var pings = new[] { application.Ping("not-an-address"), application.Ping("no.such.host") };
        Assert.All(pings, ping => Assert.False(ping.IsDone));
        Assert.Single(log.Messages(), m => m.StartsWith("Ping cannot be sent here", StringComparison.Ordinal));
    }
}
