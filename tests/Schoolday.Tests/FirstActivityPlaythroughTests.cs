/*
 * Plays the first level from a fresh data folder by calling the launcher directly in the test
 * process, then checks the final dump and the log. The script does the playing; the dump shows
 * which level is active and what was saved, and the log shows that the first level was started and
 * completed before the second began.
 */
using System.Text.Json;

namespace Schoolday.Tests;

/// <summary>
/// The launcher runs inside this process and so uses the managers' static instances; outside this
/// collection another run could change them midway.
/// </summary>
[Collection(GamePlaythroughs.Name)]
public sealed class FirstActivityPlaythroughTests
{
    [Fact]
    public void Completing_the_first_activity_and_pressing_next_starts_the_second_with_the_reward_saved()
    {
        using var run = new RunFixture();
        var script = run.Script(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "first-activity.yaml")));
        var dump = run.PathOf("end.json");
        var log = run.PathOf("run.log");

        var output = new StringWriter();
        var error = new StringWriter();
        // No window factory is needed, since --headless opens no window.
        int code = Launcher.Run(["--headless", "--seed", "3", "--scene", "GamePlay", "--data-dir", run.DataDir, "--script", script, "--dump", dump, "--log", log],
            output, error, windowFactory: null, contentRoot: RunFixture.GameContent());

        Assert.True(code == 0, error.ToString());
        using var end = JsonDocument.Parse(File.ReadAllText(dump));
        // A figure names several pieces on one bone alike, so paths are not unique below a character.
        var objects = end.RootElement.GetProperty("objects").EnumerateArray()
            .GroupBy(o => o.GetProperty("path").GetString()!).ToDictionary(g => g.Key, g => g.First());
        // activeInHierarchy also takes in the parents, so this tells whether the level is really
        // in play and not just its own flag.
        Assert.False(objects["Activities/WakeUp"].GetProperty("activeInHierarchy").GetBoolean());
        Assert.True(objects["Activities/BrushTeeth"].GetProperty("activeInHierarchy").GetBoolean());
        var prefs = end.RootElement.GetProperty("prefs");
        Assert.Equal(100, prefs.GetProperty("Cash").GetInt32());
        // Levels count from 0: finishing level 0 unlocks level 1 and makes it the current one.
        Assert.Equal(1, prefs.GetProperty("UnlockedLevels").GetInt32());
        Assert.Equal(1, prefs.GetProperty("Activity").GetInt32());
        var lines = File.ReadAllLines(log);
        Assert.Contains("Level 0", lines);
        Assert.Contains("WakeUp Activity Start", lines);
        Assert.Contains("WakeUp Activity Completed", lines);
        Assert.Contains("BrushTeeth Activity Start", lines);
    }
}
