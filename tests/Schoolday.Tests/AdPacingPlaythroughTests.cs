using System.Text.Json;
using static Schoolday.Tests.Playthrough;

namespace Schoolday.Tests;

public sealed class AdPacingPlaythroughTests
{
    private const string Opened = "HandleAdOpened event received";

    // Pausing mid-level, when nothing holds ads back: the first pause shows an interstitial, the
    // second comes inside the network's two minutes and shows none (Resume is not covered).
    private const string PauseWithAd = """
        - click: HUD/PauseButton
        - wait_for: { active: AdOverlay/FullScreenAd, timeout: 2 }
        - click: AdOverlay/FullScreenAd/Close
        - click: HUD/PausePanel/Card/Resume
        """;

    private const string PauseWithoutAd = """
        - click: HUD/PauseButton
        - wait: 1
        - click: HUD/PausePanel/Card/Resume
        """;

    // The morning from a fresh save, with two pauses on the drive: 12 s and 25 s into the level.
    private static string FirstHalf() => Morning(drive => drive
        .Replace("- dump: DUMPS/03-walked-back.json", PauseWithAd)
        .Replace("- dump: DUMPS/08-got-out.json", PauseWithoutAd));

    [Fact]
    public void The_first_half_of_the_day_from_a_fresh_save_shows_at_most_two_interstitials_and_none_over_a_completion_panel()
    {
        using var run = new RunFixture();
        // The ads come up as the first level starts, so that the menus' placements (whose check
        // answers as fast as the machine's ping) find nothing yet and a click there is never covered.
        var (code, _, error) = run.RunGame("--headless", "--set", "connectivity_probe_host=127.0.0.1", "--set", "ads_init_seconds=6", "--data-dir", run.DataDir,
            "--script", run.Script(FirstHalf()), "--log", run.PathOf("run.log"), "--dump", run.PathOf("end.json"));

        Assert.True(code == 0, error);
        var log = File.ReadAllLines(run.PathOf("run.log"));
        using var end = JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json")));
        Assert.InRange(end.RootElement.GetProperty("time").GetDouble(), 90, 150);
        Assert.Equal(5, log.Count(line => line.EndsWith(" Activity Completed", StringComparison.Ordinal)));

        Assert.InRange(log.Count(line => line == Opened), 1, 2);
        // From a level's completion to the next level's start the completion panel is up: no ad covers it.
        bool panelUp = false;
        foreach (var line in log)
        {
            if (line.EndsWith(" Activity Completed", StringComparison.Ordinal)) panelUp = true;
            else if (line.EndsWith(" Activity Start", StringComparison.Ordinal)) panelUp = false;
            else if (line == Opened) Assert.False(panelUp, "an interstitial opened over a completion panel");
        }
        Assert.Contains("HandleFailedToReceiveAd event received with message: No fill: frequency cap.", log);
    }
}
