/*
 * Plays the game headless from a script through RunFixture.RunGame, then judges the run by its
 * exit code, the JSON state dumps and the log lines. Each test owns a scratch folder that is
 * deleted on disposal, so dumps and log must be read before the test returns. The exit code is
 * asserted first, with the error output as message, because a failed run may leave nothing to
 * read.
 */
using System.Text.Json;

namespace Schoolday.Tests;

public sealed class MenuPlaythroughTests
{
    /// <summary>
    /// Returns the path of a rewritten copy in the run's folder, not the text: a DUMP_MID in the
    /// script becomes the full path of mid.json there.
    /// </summary>
    private static string Script(RunFixture run, string name) =>
        run.Script(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", name)));

    /// <summary>
    /// First throws when no object has the path, so a missing object fails the test too.
    /// </summary>
    private static JsonElement Objects(JsonDocument dump, string path) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("path").GetString() == path);

    [Fact]
    public void A_fresh_start_goes_from_the_splash_through_the_menus_into_the_first_level()
    {
        using var run = new RunFixture();
        var dump = run.PathOf("end.json");
        var log = run.PathOf("run.log");

        // No interstitial: the menus' check answers as fast as the machine's ping, so one could
        // cover the level selection or not.
        var (code, _, error) = run.RunGame("--headless", "--data-dir", run.DataDir, "--script", Script(run, "menus-to-first-level.yaml"),
            "--set", "ads_fill_interstitial=false", "--dump", dump, "--log", log);

        Assert.True(code == 0, error);
        // No argument names mid.json; a dump step in the script has to write it.
        using var mid = JsonDocument.Parse(File.ReadAllText(run.PathOf("mid.json")));
        Assert.Equal("Splash", mid.RootElement.GetProperty("scene").GetString());
        using var end = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("GamePlay", end.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, end.RootElement.GetProperty("prefs").GetProperty("Activity").GetInt32());
        Assert.True(Objects(end, "Activities/WakeUp").GetProperty("activeInHierarchy").GetBoolean());
        var lines = File.ReadAllLines(log);
        Assert.Contains("MainMenu", lines);
        Assert.Contains("Unlocked Level : 0", lines);
        Assert.Contains("WakeUp Activity Start", lines);
    }

    [Fact]
    public void Offline_the_game_stays_on_the_splash_with_the_notice()
    {
        using var run = new RunFixture();
        var dump = run.PathOf("end.json");

        var (code, _, error) = run.RunGame("--headless", "--offline", "--data-dir", run.DataDir, "--script", Script(run, "offline-splash.yaml"), "--dump", dump);

        Assert.True(code == 0, error);
        using var end = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("Splash", end.RootElement.GetProperty("scene").GetString());
        Assert.True(Objects(end, "Canvas/Alert").GetProperty("activeInHierarchy").GetBoolean());
    }
}
