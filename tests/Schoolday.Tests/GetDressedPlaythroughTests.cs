/*
 * Buys a top in the third level, then starts the game again on the same data folder and checks
 * that the purchase survived. The first run plays the levels by script; the second has no script
 * and just runs for a second, so what it shows can only come from the saves. Both dumps have to
 * pass the same checks.
 */
using System.Text.Json;

namespace Schoolday.Tests;

public sealed class GetDressedPlaythroughTests
{
    [Fact]
    public void A_top_bought_with_the_first_cash_is_still_worn_and_owned_after_a_restart()
    {
        using var run = new RunFixture();
        var scripts = Path.Combine(AppContext.BaseDirectory, "Scripts");
        // The order matters: the first script earns the 200 that the second one spends from. The
        // joined text is one list of steps, so the first file must end with a line break.
        var script = run.Script(File.ReadAllText(Path.Combine(scripts, "first-levels.yaml")) + File.ReadAllText(Path.Combine(scripts, "get-dressed.yaml")));
        var log = run.PathOf("run.log");

        var (code, _, error) = run.RunGame("--headless", "--seed", "3", "--scene", "GamePlay", "--data-dir", run.DataDir,
            "--script", script, "--dump", run.PathOf("first.json"), "--log", log);

        Assert.True(code == 0, error);
        var lines = File.ReadAllLines(log);
        Assert.Contains("StripedTee Item Purchased", lines);
        Assert.Contains("GetDressed Activity Completed", lines);
        // An error can leave the exit code at 0, so the log is searched as well.
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));

        // The next start on the same data folder dresses the player from the saves.
        var (again, _, againError) = run.RunGame("--headless", "--scene", "GamePlay", "--data-dir", run.DataDir,
            "--seconds", "1", "--dump", run.PathOf("second.json"));
        Assert.True(again == 0, againError);
        // The same expectations for both dumps: the second start must neither lose the purchase
        // nor pay or charge again.
        foreach (var dump in new[] { "first.json", "second.json" })
        {
            using var state = JsonDocument.Parse(File.ReadAllText(run.PathOf(dump)));
            var prefs = state.RootElement.GetProperty("prefs");
            // 200 for the first two levels, 100 spent, 100 for getting dressed.
            Assert.Equal((200, 1, 1), (prefs.GetProperty("Cash").GetInt32(), prefs.GetProperty("Purchased ShirtStripedTee").GetInt32(), prefs.GetProperty("Equip Shirt").GetInt32()));
            var objects = state.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
            // The worn top is on and the school top off, so the two are not worn together.
            Assert.True(objects["Player/Top/StripedTee"].GetProperty("active").GetBoolean(), dump);
            Assert.False(objects["Player/Top/SchoolTee"].GetProperty("active").GetBoolean(), dump);
        }
    }
}
