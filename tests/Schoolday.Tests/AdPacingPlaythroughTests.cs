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

    /// <summary>The morning from the splash of a fresh save: the five levels up to the school gate, as the level scripts play them.</summary>
    private static string FirstHalf()
    {
        string Read(string name) => File.ReadAllText(ScriptFile(name));
        static string Without(string script, params string[] lines) =>
            string.Join('\n', script.Split('\n').Where(line => !lines.Contains(line.Trim())));
        var drive = Read("drive-to-school.yaml")
            .Replace("- dump: DUMPS/03-walked-back.json", PauseWithAd)
            .Replace("- dump: DUMPS/08-got-out.json", PauseWithoutAd);
        return string.Join('\n',
            Without(Read("menus-to-first-level.yaml"), "- dump: DUMP_MID"),
            Without(Read("first-levels.yaml"), "- dump: DUMP_MID", "- wait_for: { log: WakeUp Activity Start, timeout: 5 }"),
            Read("get-dressed.yaml"),
            "- click: HUD/Rating/RatePanel/Card/Later",
            "- click: HUD/CompletePanel/Card/Next",
            Without(Read("breakfast.yaml").Replace("SKIP", "- wait: 0.1").Replace("SHOT_", "# "), "- dump: DUMP_MID"),
            "- click: HUD/CompletePanel/Card/Next",
            Without(drive, "- dump: DUMPS/01-start.json", "- dump: DUMPS/02-walked-forward.json", "- dump: DUMPS/04-on-the-step.json",
                "- dump: DUMPS/05-at-the-door.json", "- dump: DUMPS/06-in-the-car.json", "- dump: DUMPS/07-driven.json",
                "- dump: DUMPS/09-at-school.json", "- dump: DUMPS/10-next.json"));
    }

    [Fact]
    public void The_first_half_of_the_day_from_a_fresh_save_shows_at_most_two_interstitials_and_none_over_a_completion_panel()
    {
        using var run = new RunFixture();
        var (code, _, error) = run.RunGame("--headless", "--set", "connectivity_probe_host=127.0.0.1", "--data-dir", run.DataDir,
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
