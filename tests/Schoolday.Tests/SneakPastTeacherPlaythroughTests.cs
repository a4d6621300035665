/*
 * Plays the sneaking level in the headless game, once to completion and once to being caught and
 * trying again, and asserts on what the runs leave behind. Play seeds a save, runs a script with a
 * fixed seed and returns the fixture, the parsed JSON dumps and the log lines. The tests read the
 * dumps by index, so they depend on the order in which the script's dump file names sort. The
 * small readers at the end find objects by their scene path, and each test disposes the fixture it
 * is handed.
 */
using System.Numerics;
using System.Text.Json;

namespace Schoolday.Tests;

public sealed class SneakPastTeacherPlaythroughTests
{
    private const string School = "Activities/SneakPastTeacher/School";

    // The corridor's corner, inside the school building's doorway; the front door is at its local z 0.
    private static readonly Vector3 SchoolOrigin = new(12f, 0f, 189.9f);

    [Fact]
    public void Waiting_for_the_teacher_to_turn_away_then_walking_out_behind_her_completes_the_level()
    {
        var (run, dumps, log) = Play("sneak-past-teacher.yaml");
        // Play cannot dispose the fixture it returns, so the test takes ownership of it here.
        using var _ = run;
        Assert.Equal(4, dumps.Length);
        var watching = dumps[1];
        Assert.True(Active(watching, School + "/LevelCanvas/WatchHint"));
        Assert.Equal(0f, Ai(watching).GetProperty("walkSpeed").GetSingle());     // she stands watch at the classroom door

        // In the corridor, she is walking up it, away from the player, and has not seen it.
        var corridor = dumps[2];
        // Taking the origin off turns world positions into corridor ones: a player at world z
        // 195.9 is 6 up the corridor from the front door.
        Vector3 player = Position(corridor, "Player") - SchoolOrigin, teacher = Position(corridor, School + "/Teacher") - SchoolOrigin;
        Assert.InRange(player.X, -2f, 2f);
        Assert.True(teacher.Z > player.Z + 5f);
        Assert.Equal("StaffRoom", Ai(corridor).GetProperty("curWayPoint").GetString()!.Split('/')[^1]);

        var end = dumps[3];
        Assert.True(Active(end, "HUD/CompletePanel"));
        Assert.False(Active(end, School + "/Failed"));
        Assert.Equal(150, end.GetProperty("prefs").GetProperty("Cash").GetInt32());
        Assert.All(dumps, d => Assert.False(Ai(d).GetProperty("heardPlayer").GetBoolean()));
        Assert.Contains("SneakPastTeacher Activity Completed", log);
    }

    [Fact]
    public void Walking_into_her_view_gets_the_player_caught_the_catch_plays_out_then_the_failure_panel_saves_nothing_and_retry_restarts()
    {
        var (run, dumps, log) = Play("caught-by-teacher.yaml");
        using var _ = run;
        Assert.Equal(3, dumps.Length);

        // The catch plays where it happened, unskippable, before any failure card: the teacher
        // of the cutscene stands where the one who caught her stood, the player a step in front.
        var catching = dumps[0];
        Assert.True(Active(catching, "Cutscenes/ScaryCatch"));
        Assert.True(Active(catching, "Cutscenes/Camera"));
        Assert.False(Active(catching, "HUD/CutsceneSkip"));
        Assert.False(Active(catching, School + "/LevelCanvas/FailPanel"));
        Assert.Equal(1f, catching.GetProperty("timeScale").GetSingle());
        var teacher = Position(catching, "Cutscenes/Actors/Teacher");
        Assert.True(Vector3.Distance(teacher, Position(catching, School + "/Teacher")) < 0.01f);
        Assert.InRange(Vector3.Distance(Position(catching, "Player"), teacher), 1f, 1.2f);
        Assert.InRange(Vector3.Distance(Position(catching, "Cutscenes/Camera"), teacher), 1.2f, 3f);

        var caught = dumps[1];
        Assert.True(Active(caught, School + "/Failed"));
        Assert.True(Active(caught, School + "/LevelCanvas/FailPanel"));
        Assert.False(Active(caught, "Cutscenes/ScaryCatch"));
        Assert.False(Active(caught, "HUD/CompletePanel"));
        Assert.Equal(0f, caught.GetProperty("timeScale").GetSingle());
        Assert.True(Ai(caught).GetProperty("targetVisible").GetBoolean());
        var prefs = caught.GetProperty("prefs");
        // Play seeds only Activity and UnlockedLevels, so a missing Cash entry shows that no
        // reward was written.
        Assert.False(prefs.TryGetProperty("Cash", out var _));
        Assert.Equal((6, 6), (prefs.GetProperty("Activity").GetInt32(), prefs.GetProperty("UnlockedLevels").GetInt32()));
        Assert.Single(log, l => l == "Cutscene scaryCatch Start");

        // Try again: the level starts over, the player back in the classroom, the panel gone.
        var retried = dumps[2];
        Assert.False(Active(retried, School + "/LevelCanvas/FailPanel"));
        Assert.False(Active(retried, School + "/Failed"));
        Assert.True(Active(retried, School + "/Teacher"));
        Assert.Equal(1f, retried.GetProperty("timeScale").GetSingle());
        // The expected spot works out at (6, 0, 204.6), from 12 - 6 and 189.9 + 14.7.
        Assert.True(Vector3.Distance(Position(retried, "Player"), SchoolOrigin + new Vector3(-6.0f, 0f, 14.7f)) < 0.1f);
        // One start for the try that was caught and one for the retry.
        Assert.Equal(2, log.Count(l => l == "SneakPastTeacher Activity Start"));
    }

    private static (RunFixture Run, JsonElement[] Dumps, string[] Log) Play(string scriptName)
    {
        var run = new RunFixture();
        // The save has to be in place before the game starts. Counted from zero, 6 is the place of
        // SneakPastTeacher among the day's nine levels.
        Playthrough.Save(run, new Dictionary<string, int> { ["Activity"] = 6, ["UnlockedLevels"] = 6 });
        var dumps = run.PathOf("dumps");
        Directory.CreateDirectory(dumps);
        var script = run.Script(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", scriptName)).Replace("DUMPS", dumps));
        var log = run.PathOf("run.log");
        var (code, _, error) = run.RunGame("--headless", "--seed", "3", "--scene", "GamePlay", "--data-dir", run.DataDir, "--script", script, "--log", log);
        Assert.True(code == 0, error);
        // Sorting by path fixes which dump each index means. Clone makes each element independent
        // of the JsonDocument it was parsed in.
        var parsed = Directory.GetFiles(dumps).Order().Select(f => JsonDocument.Parse(File.ReadAllText(f)).RootElement.Clone()).ToArray();
        return (run, parsed, File.ReadAllLines(log));
    }

    /// <summary>
    /// Single throws when the path is missing or occurs twice. A false from Active therefore means
    /// that the object is in the dump and inactive, not that its path was misspelt.
    /// </summary>
    private static JsonElement Object(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    private static bool Active(JsonElement dump, string path) => Object(dump, path).GetProperty("activeInHierarchy").GetBoolean();

    private static JsonElement Ai(JsonElement dump) =>
        Object(dump, School + "/Teacher").GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == "AI").GetProperty("fields");

    private static Vector3 Position(JsonElement dump, string path)
    {
        var p = Object(dump, path).GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }
}
