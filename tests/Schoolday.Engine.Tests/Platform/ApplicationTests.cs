/*
 * Exercises the application services a game gets from its platform: opening links, network
 * reachability and the data folder. Most tests build an Application through Make, which swaps the
 * real process start for a recorder and can inject a network probe. The log is shared by the whole
 * test instance, so a check for a single message also shows that nothing else was logged.
 */
using System.ComponentModel;
using System.Diagnostics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    private readonly EngineLog _log = new() { Console = false };
    /// <summary>
    /// Start requests the default opener received; they are recorded here and no process is
    /// launched.
    /// </summary>
    private readonly List<ProcessStartInfo> _started = new();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Without an opener argument the start request lands in _started. A null probe is passed on as
    /// null, so a test that reads reachability supplies its own.
    /// </summary>
    private Application Make(bool offline = false, Func<bool>? probe = null, Action<ProcessStartInfo>? opener = null) => new(new ApplicationOptions
    {
        Log = _log,
        Offline = offline,
        NetworkProbe = probe,
        StartOpener = opener ?? _started.Add,
        DataFolder = Path.GetTempPath(),
    });

    /// <summary>
    /// The third row shows that outer spaces are trimmed while inner quotes and $( ) pass
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/schoolday/privacy", "https://example.com/schoolday/privacy")]
    [InlineData("http://example.com/a b?q=1;rm -rf ~", "http://example.com/a b?q=1;rm -rf ~")]
    [InlineData(" https://example.com/x\"$(id)\" ", "https://example.com/x\"$(id)\"")]
    [InlineData("market://details?id=com.schoolday.game", "market://details?id=com.schoolday.game")]
    [InlineData("itms-apps://itunes.apple.com/app/id123", "itms-apps://itunes.apple.com/app/id123")]
    [InlineData("amzn://apps/android?p=com.schoolday.game", "amzn://apps/android?p=com.schoolday.game")]
    public void AWebOrStoreLinkGoesToTheOpenerAsItsOnlyArgument(string url, string passed)
    {
        var app = Make();
        Assert.True(app.OpenLink(url));

        var start = Assert.Single(_started);
        // With no shell in between and the link as one ArgumentList entry, characters such as ; or
        // $ are not interpreted on the way to the opener.
        Assert.False(start.UseShellExecute);
        Assert.Equal(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
        Assert.Equal([passed], start.ArgumentList);
        // Arguments has to stay empty because Process.Start rejects a start info that fills both
        // it and ArgumentList.
        Assert.Equal("", start.Arguments);
    }

    /// <summary>
    /// Rows cover schemes outside the accepted ones, a web scheme without a host, a bare path, an
    /// option-like word and an accepted scheme with a line break inside.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("https://")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("mailto:someone@example.com")]
    public void AnyOtherLinkIsRefusedAndLogged(string url)
    {
        var app = Make();
        Assert.False(app.OpenLink(url));
        Assert.Empty(_started);
        Assert.Contains($"'{url}'", Assert.Single(_log.Messages()), StringComparison.Ordinal);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged()
    {
        // Win32Exception is what Process.Start throws when a program cannot be run; OpenLink has
        // to turn it into false plus a log message.
        var app = Make(opener: _ => throw new Win32Exception("No such file or directory"));
        Assert.False(app.OpenLink("https://example.com"));
        Assert.Contains("No such file or directory", Assert.Single(_log.Messages()), StringComparison.Ordinal);
    }

    // The opener runs, but finds nothing to open the link with: it ends with a failure code.
    [Theory]
    [InlineData("/bin/false", true)]
    [InlineData("/bin/true", false)]
    public void An_opener_that_ends_in_failure_is_logged_and_reported_later(string program, bool fails)
    {
        // The two programs are given by their Linux paths, so on other systems the test returns
        // without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var app = new Application(new ApplicationOptions { Log = _log, DataFolder = Path.GetTempPath(), OpenerProgram = program });
        using var reported = new ManualResetEventSlim();

        // True in both rows: it says that the opener started, while a bad exit code arrives later
        // through the callback.
        Assert.True(app.OpenLink("https://example.com", reported.Set));

        // The failing row returns as soon as the callback fires, within 10 seconds; the other
        // waits its full second to show that none comes.
        Assert.Equal(fails, reported.Wait(TimeSpan.FromSeconds(fails ? 10 : 1)));
        // The log is read right after the callback, so the message has to be logged before the
        // callback is invoked.
        Assert.Equal(fails, _log.Messages().Any(m => m.Contains("ended with code 1", StringComparison.Ordinal)));
    }

    /// <summary>
    /// In the fourth row a forced true beats offline mode; in the third, offline mode beats a probe
    /// that would answer true.
    /// </summary>
    [Theory]
    [InlineData(false, null, true, true)]
    [InlineData(false, null, false, false)]
    [InlineData(true, null, true, false)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, true, false)]
    public void Reachability_comes_from_override_then_offline_then_the_probe(bool offline, bool? forced, bool probeAnswer, bool expected)
    {
        int probes = 0;
        var app = Make(offline, () => { probes++; return probeAnswer; });
        app.ReachabilityOverride = forced;

        for (int frame = 0; frame < 10; frame++) Assert.Equal(expected, app.IsNetworkReachable);
        // Ten quick reads may share one probe at most, so the answer has to be cached; none is
        // needed where the override or offline mode decides.
        Assert.True(probes <= 1, $"probed {probes} times in ten frames");
    }

    [Fact]
    public void A_failing_probe_reports_no_network_and_is_logged_once()
    {
        var app = Make(probe: () => throw new InvalidOperationException("interfaces unavailable"));
        Assert.False(app.IsNetworkReachable);
        Assert.Contains("interfaces unavailable", Assert.Single(_log.Messages()), StringComparison.Ordinal);
    }

    [Fact]
    public void The_data_folder_is_created_on_first_use()
    {
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "nested", "data");
        var app = new Application(new ApplicationOptions { DataFolder = folder, Log = _log });
        // Checked before the property is read, because reading DataFolder is what creates the
        // folder, missing parents included.
        Assert.False(Directory.Exists(folder));
        Assert.Equal(folder, app.DataFolder);
        Assert.True(Directory.Exists(folder));
    }

    /// <summary>
    /// A relative, empty or null value is ignored in favour of .local/share under the given home;
    /// only an absolute one is used.
    /// </summary>
    [Theory]
    [InlineData("/srv/share", "/srv/share/schoolday")]
    [InlineData("relative/share", "/home/kim/.local/share/schoolday")]
    [InlineData("", "/home/kim/.local/share/schoolday")]
    [InlineData(null, "/home/kim/.local/share/schoolday")]
    public void The_linux_data_folder_follows_xdg(string? xdgDataHome, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, Application.XdgDataFolder(xdgDataHome, "/home/kim"));
    }

    [Fact]
    public void The_worlds_default_application_logs_to_the_worlds_log()
    {
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = _log, Seed = 1 });
        // This application has no recording opener, so the link is one that gets refused before
        // any program would start.
        world.Application.OpenLink("file:///etc/passwd");
        Assert.Single(_log.Messages(), m => m.Contains("file:///etc/passwd", StringComparison.Ordinal));
    }
}
