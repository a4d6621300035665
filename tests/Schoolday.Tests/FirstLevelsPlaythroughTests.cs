/*
 * Plays the first two levels in one headless run and checks the state at two points: between the
 * levels and at the end. The script itself writes the middle dump, mid.json, while the end dump
 * comes from the --dump option. Comparing the two shows that each level pays its own reward once.
 */
using System.Text.Json;

namespace Schoolday.Tests;

public sealed class FirstLevelsPlaythroughTests
{
    [Fact]
    public void The_first_two_levels_play_through_with_keyboard_and_clicks_and_pay_both_rewards()
    {
        using var run = new RunFixture();
        var script = run.Script(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "first-levels.yaml")));
        var dump = run.PathOf("end.json");
        var log = run.PathOf("run.log");

        var (code, _, error) = run.RunGame("--headless", "--seed", "3", "--scene", "GamePlay", "--data-dir", run.DataDir,
            "--script", script, "--dump", dump, "--log", log);

        Assert.True(code == 0, error);

        // After level 0's Next: level 1 runs, one reward paid, level 1 unlocked.
        using var mid = JsonDocument.Parse(File.ReadAllText(run.PathOf("mid.json")));
        var midPrefs = mid.RootElement.GetProperty("prefs");
        // Cash, unlocked level and current level are compared as one tuple, so a failure prints
        // all three together.
        Assert.Equal((100, 1, 1), (midPrefs.GetProperty("Cash").GetInt32(), midPrefs.GetProperty("UnlockedLevels").GetInt32(), midPrefs.GetProperty("Activity").GetInt32()));
        // Here active is the object's own flag. ToDictionary throws on a repeated path, so each of
        // the two levels must appear just once in the dump.
        var activities = mid.RootElement.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("path").GetString() is "Activities/WakeUp" or "Activities/BrushTeeth")
            .ToDictionary(o => o.GetProperty("path").GetString()!, o => o.GetProperty("active").GetBoolean());
        // Comparing whole dictionaries also fails when either level is missing from the dump.
        Assert.Equal(new Dictionary<string, bool> { ["Activities/WakeUp"] = false, ["Activities/BrushTeeth"] = true }, activities);

        using var end = JsonDocument.Parse(File.ReadAllText(dump));
        var prefs = end.RootElement.GetProperty("prefs");
        // 100 from the middle dump and 100 more for the second level.
        Assert.Equal(200, prefs.GetProperty("Cash").GetInt32());
        Assert.Equal(2, prefs.GetProperty("UnlockedLevels").GetInt32());
        var lines = File.ReadAllLines(log);
        Assert.Contains("Level 0", lines);
        Assert.Contains("WakeUp Activity Start", lines);
        Assert.Contains("WakeUp Activity Completed", lines);
        Assert.Contains("BrushTeeth Activity Completed", lines);
        // Neither message may appear in any line, even as part of a longer one, so Contains is
        // used and not equality.
        Assert.DoesNotContain(lines, l => l.Contains("There is No Focus For Dialogue", StringComparison.Ordinal) || l.Contains("Button Not Assigned", StringComparison.Ordinal));
    }
}
