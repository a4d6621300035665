/*
 * Checks the developer aids (the frame-time label, the log switch and the settings behind them)
 * and the file that analytics events are written to. Each test starts a ServicesFixture on its own
 * data folder, adds the components under test and steps frames so that they act. Results are read
 * from the on-screen labels, the captured log or the JSON lines in the folder.
 */
using System.Globalization;
using System.Text.Json;
using Schoolday.Packages.Analytics;
using Schoolday.Engine.UI;
using Schoolday.Game.Ads;
using Schoolday.Game.Services;

namespace Schoolday.Game.Tests.Services;

public sealed class DiagnosticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the events file
    /// of another.
    /// </summary>
    private readonly string _folder = ServicesFixture.NewDataFolder();

    public void Dispose()
    {
        // Runs after the test body, whose using declaration has already disposed the fixture.
        // Directory.Delete throws on a missing folder, hence the check.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(1080, 1920, 21, 43)]
    [InlineData(720, 1280, 14, 28)]
    public void The_frame_time_label_spans_the_top_with_sizes_from_the_screen_height(int height, int width, int labelHeight, int fontSize)
    {
        using var game = new ServicesFixture(_folder);
        game.World.Screen.Width = width;
        game.World.Screen.Height = height;
        game.World.CreateObject("Fps").AddComponent<FpsDisplay>();
        game.Frames(2);
        var label = Assert.Single(game.World.Gui.Labels);
        // The label is 2% of the screen height and the font 4%, both cut to whole numbers: 1080
        // gives 21.6 and 43.2, so 21 and 43; 720 gives 14.4 and 28.8, so 14 and 28.
        Assert.Equal((0f, 0f, (float)width, (float)labelHeight, fontSize), (label.X, label.Y, label.Width, label.Height, label.FontSize));
    }

    [Fact]
    public void The_frame_time_text_is_smoothed_and_written_in_the_invariant_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // A culture that writes a decimal comma (the machine may carry no culture data).
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // InvariantCulture itself is read-only; only its clone accepts a changed separator.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // The culture belongs to the thread, which goes on to run other tests, so the finally
        // block must put the old one back even when an assertion fails.
        CultureInfo.CurrentCulture = comma;
        try
        {
            using var game = new ServicesFixture(_folder);
            var fps = game.World.CreateObject("Fps").AddComponent<FpsDisplay>();
            game.Frames(1);
            // The first frame moves the smoothed value a tenth of the way from zero to 1/60 s,
            // about 0.00167 s. It takes many more frames to come close to 16.7 ms, hence the five
            // seconds below.
            Assert.Equal(0.1f / 60f, fps.SmoothedFrameTime, 6);
            game.Seconds(5);
            Assert.Equal("16.7 ms (60 fps)", fps.Text);
            Assert.Equal("16.7 ms (60 fps)", game.World.Gui.Labels.Single().Text);

            // With game time stopped the reading must hold; smoothing fed with scaled time would
            // sink towards 0 ms during this second.
            game.World.Time.TimeScale = 0f;
            game.Seconds(1);
            Assert.Equal("16.7 ms (60 fps)", fps.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_log_switch_off_silences_every_later_line(bool showLogs)
    {
        using var game = new ServicesFixture(_folder);
        game.World.CreateObject("Logs").AddComponent<DisableLogs>().ShowLogs = showLogs;
        // Written before the first frame, so it is kept in both cases: the switch takes effect
        // only once a frame runs.
        game.Log.Info("before");
        game.Frames(1);
        game.Log.Info("after");
        game.Log.Error("an error after");
        Assert.True(game.Log.Contains("before"));
        Assert.Equal(showLogs, game.Log.Contains("after"));
        Assert.Equal(showLogs, game.Log.Contains("an error after"));
    }

    /// <summary>
    /// A null leaves the setting out altogether, so the first case pins the defaults: no label, and
    /// logging on.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, true)]
    [InlineData("true", "false", true, false)]
    public void The_developer_aids_follow_the_settings(string? fps, string? logs, bool fpsShown, bool logged)
    {
        var settings = new List<(string, string)>();
        if (fps is not null) settings.Add((DeveloperAids.FpsSetting, fps));
        if (logs is not null) settings.Add((DeveloperAids.LogsSetting, logs));
        using var game = new ServicesFixture(_folder, [.. settings]);
        game.World.BeginBuild();
        var aids = game.World.CreateObject("Services");
        aids.AddComponent<DeveloperAids>();
        aids.AddComponent<FpsDisplay>();
        aids.AddComponent<DisableLogs>();
        game.World.EndBuild();
        game.Frames(2);
        game.Log.Info("later");
        Assert.Equal(fpsShown, game.World.Gui.Labels.Count == 1);
        Assert.Equal(logged, game.Log.Contains("later"));
    }

    /// <summary>
    /// Each line is a JSON document of its own. The documents are not disposed here, because a
    /// RootElement can be read only while its document is alive.
    /// </summary>
    private static List<JsonElement> Events(string folder) =>
        File.ReadAllLines(Path.Combine(folder, AnalyticsEvents.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    [Fact]
    public void A_reporting_button_and_the_ad_manager_append_events_as_json_lines()
    {
        using var game = new ServicesFixture(_folder);
        var world = game.World;
        world.BeginBuild();
        var manager = world.CreateObject("Ads").AddComponent<AdsManager_Vela>();
        var button = game.Panel("GetCoins");
        button.AddComponent<Button>();
        var report = button.AddComponent<SendAnalyticsDetails>();
        world.EndBuild();
        game.Frames(1);

        game.Click("Canvas/GetCoins");
        // SceneName becomes the key of the event's parameter: the click above is written under
        // MainMenu, the direct call below under the name set here.
        report.SceneName = "";
        report.ReportClickedEvent();
        manager.SendAnalytics("MenuOpened");
        manager.LevelFail("WakeUp", "Caught", 3);

        var events = Events(_folder);
        // The file keeps the order of the calls. LevelFail builds its name from level, number and
        // cause, so ("WakeUp", "Caught", 3) becomes WakeUp:3:Failed:Caught.
        Assert.Equal(["RewardedAd", "RewardedAd", "MenuOpened", "WakeUp:3:Failed:Caught"], events.Select(e => e.GetProperty("name").GetString()));
        // Events from the button's component carry the source engine, those from the ad manager
        // sdk.
        Assert.Equal(["engine", "engine", "sdk", "sdk"], events.Select(e => e.GetProperty("source").GetString()));
        Assert.Equal("Get Coins", events[0].GetProperty("parameters").GetProperty("MainMenu").GetString());
        Assert.Equal("Get Coins", events[1].GetProperty("parameters").GetProperty("").GetString());
        // An event sent without parameters leaves the property out instead of writing a null.
        Assert.False(events[2].TryGetProperty("parameters", out _));
    }

    [Fact]
    public void A_full_events_file_is_moved_aside_and_writing_goes_on()
    {
        using var game = new ServicesFixture(_folder);
        var analytics = game.World.GetSystem<AnalyticsEvents>();
        string big = new('x', 1000);
        // Each name alone takes over 1000 bytes, so this many lines cannot fit in one file and the
        // move must happen.
        int lines = (int)(AnalyticsEvents.MaxFileBytes / 1000) + 10;
        for (int i = 0; i < lines; i++) analytics.LogEvent(big + i.ToString(CultureInfo.InvariantCulture));

        var current = new FileInfo(Path.Combine(_folder, AnalyticsEvents.FileName));
        var previous = new FileInfo(Path.Combine(_folder, AnalyticsEvents.PreviousFileName));
        Assert.True(previous.Length <= AnalyticsEvents.MaxFileBytes && current.Length <= AnalyticsEvents.MaxFileBytes);
        Assert.Equal(big + (lines - 1).ToString(CultureInfo.InvariantCulture), Events(_folder)[^1].GetProperty("name").GetString());
        // The two files together hold as many lines as were logged, so no event is lost when the
        // full file is moved aside.
        Assert.Equal(lines, File.ReadLines(previous.FullName).Count() + File.ReadLines(current.FullName).Count());
    }
}
