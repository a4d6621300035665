/*
 * Plays a scripted run that rebinds keys in the pause panel, checks its three dumps and its log,
 * then starts the game again on the fixture's data folder to show that the new Use key lasts
 * beyond the process.
 */
using System.Numerics;

namespace Schoolday.Tests;

public sealed class SettingsPlaythroughTests
{
    [Fact]
    public void Keys_rebound_in_the_pause_panel_play_the_first_level_and_its_prompt_names_the_new_key()
    {
        using var run = new RunFixture();
        var (m, log) = GameDump.Play(run, "rebound-keys.yaml", new Dictionary<string, int>());

        Assert.Equal(3, m.Length);
        Assert.InRange(Vector3.Distance(m[0].Position("Player"), m[1].Position("Player")), 0f, 0.05f);   // W no longer walks
        Assert.True(m[2].Shown("HUD/TaskBar/Action"), "I walked to the door");
        Assert.Equal("U", m[2].Text("HUD/TaskBar/Action/Prompt/Label"));
        Assert.Contains("WakeUp Activity Completed", log);

        // The next start, straight into the level: the kept Use key starts brushing at the sink.
        var next = run.Script("""
            - wait_for: { active: HUD/TaskBar/Action, timeout: 5 }
            - key: { press: U }
            - wait_for: { active: HUD/TaskBar/Tap, timeout: 3 }
            """);
        // No rebinding happens in this start, so U can bring up the Tap button only through what
        // the data folder kept.
        var (code, _, error) = run.RunGame("--headless", "--scene", "GamePlay", "--data-dir", run.DataDir, "--script", next);
        Assert.True(code == 0, error);
    }
}
