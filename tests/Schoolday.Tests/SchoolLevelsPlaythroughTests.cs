/*
 * Plays two later levels from a prepared save and checks their course as well as their end. SaveOn
 * writes the preferences before the game starts, Args fixes the seed and opens the GamePlay scene
 * directly, and the dumps and log are read once the run has exited. The class test needs two runs,
 * since its drags are computed from a dump of the first; the bedtime test runs once per way of
 * treating the cutscene.
 */
using System.Numerics;
using System.Text.Json;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

using static Schoolday.Tests.Playthrough;

namespace Schoolday.Tests;

public sealed class SchoolLevelsPlaythroughTests
{
    /// <summary>
    /// Values for the Activity preference; SaveOn also stores UnlockedLevels one higher, so 5 goes
    /// with 6.
    /// </summary>
    private const int Class = 5;
    private const int Bedtime = 8;
    private const string Puzzle = PuzzleDrags.Puzzle;

    [Fact]
    public void Class_is_completed_by_dragging_each_piece_onto_its_slot_where_the_dump_shows_them()
    {
        using var run = new RunFixture();
        SaveOn(run, Class);
        var toPuzzle = File.ReadAllText(ScriptFile("class-to-puzzle.yaml"));

        // First run: as far as the open puzzle, to see where the pieces and slots are.
        var (code, _, error) = run.RunGame(Args(run, run.Script(toPuzzle), "scout"));
        // Must hold before going on: the drags below are read from the mid.json this run leaves.
        Assert.True(code == 0, error);
        Assert.Equal("Listen to the teacher", new GameDump(run.PathOf("mid.json")).Text("HUD/Objective/Card/Line"));

        // Second run, same seed: the same picture opens; drag each piece's centre to its slot's.
        var drags = toPuzzle + PuzzleDrags.From(run.PathOf("mid.json"), afterFifth: "- dump: HALF\n")
            + "- wait_for: { active: Cutscenes/Bye, timeout: 4 }\n- wait_for: { active: HUD/CompletePanel, timeout: 8 }\n- wait: 0.2\n";
        // HALF is swapped here by hand because Script only expands names starting with DUMP_. Both
        // runs share one folder, so the second gets its own dump name, play.json.
        var log = run.PathOf("run.log");
        (code, _, error) = run.RunGame([.. Args(run, run.Script(drags.Replace("HALF", run.PathOf("half.json"))), "play"), "--log", log]);

        Assert.True(code == 0, error);
        using var half = JsonDocument.Parse(File.ReadAllText(run.PathOf("half.json")));
        var manager = Component(half, Puzzle, "PuzzleManager");
        // The dump step sits right after the fifth drag and its wait, so five of the nine pieces
        // count as solved.
        Assert.Equal(5, manager.GetProperty("solvedCount").GetInt32());
        var lines = File.ReadAllLines(log);
        // Lily's word before the lesson, the puzzle, her goodbye, and only then the level's end.
        string[] story = ["Cutscene TalkToFreind Start", "puzzle Complete", "Cutscene ByeTimeline Start", "Class Activity Completed"];
        // IndexOf gives the first line equal to the whole text, or -1. The missing check has to
        // come before the order check: [-1, 40, 55, 60] is already sorted and would pass the
        // latter alone.
        var at = story.Select(l => Array.IndexOf(lines, l)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, string.Join(", ", story.Where((_, n) => at[n] < 0)) + " missing"));
        Assert.Equal(at.Order(), at);
        using var end = JsonDocument.Parse(File.ReadAllText(run.PathOf("play.json")));
        Assert.False(Active(end, Puzzle));
        Assert.Equal(9, Component(end, Puzzle, "PuzzleManager").GetProperty("solvedCount").GetInt32());
        // SaveOn writes no Cash entry, so the amount comes from playing.
        Assert.Equal(100, end.RootElement.GetProperty("prefs").GetProperty("Cash").GetInt32());
        Assert.False(Active(end, "HUD/Objective/Card"));                                 // nothing left to do
    }

    /// <summary>
    /// Both cases share every assertion below, so skipping must leave the same end state and reward
    /// as watching.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bedtime_ends_with_the_sleeping_cutscene_skipped_or_watched(bool skip)
    {
        using var run = new RunFixture();
        SaveOn(run, Bedtime);
        // Replace hits SKIP anywhere in the text, even inside a longer word, so the script may use
        // it only as a whole step.
        var script = File.ReadAllText(ScriptFile("bedtime.yaml")).Replace("SKIP", skip ? "- click: HUD/CutsceneSkip" : "- wait: 0.1");
        var log = run.PathOf("run.log");

        var (code, _, error) = run.RunGame([.. Args(run, run.Script(script), "end"), "--log", log]);

        Assert.True(code == 0, error);
        // Four seconds into sleep: cutscene mode, the player asleep in bed, the skip button up.
        using var mid = JsonDocument.Parse(File.ReadAllText(run.PathOf("mid.json")));
        Assert.False(Active(mid, "OrbitRig"));
        Assert.True(Active(mid, "Cutscenes/Camera"));
        Assert.True(Active(mid, "HUD/CutsceneSkip"));
        Assert.InRange(Position(mid, "Player").Y, 0.5f, 0.65f);
        // The sleeping clip lays the figure down: the head rests low, towards the pillow.
        var head = Position(mid, "Player/Hips/Spine/Chest/Neck/Head");
        Assert.InRange(head.Y, 0.55f, 0.8f);
        Assert.InRange(head.Z, 4.9f, 5.3f);
        // The controls are checked by their group's alpha: 0 means invisible, though the object
        // itself may still be active.
        Assert.Equal(0f, Component(mid, "HUD/Controls", "UIGroup").GetProperty("alpha").GetSingle());

        using var end = JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json")));
        Assert.True(Active(end, "OrbitRig"));
        Assert.False(Active(end, "Cutscenes/Camera"));
        Assert.False(Active(end, "HUD/CutsceneSkip"));
        Assert.False(Active(end, "Activities/Bedtime/Level/SleepCutscene"));
        // The completion card is up: the walking controls stay off the screen behind it.
        Assert.True(Active(end, "HUD/CompletePanel"));
        Assert.Equal(0f, Component(end, "HUD/Controls", "UIGroup").GetProperty("alpha").GetSingle());
        Assert.Equal("animation/player.controller.yaml", Component(end, "Player", "Animator").GetProperty("Controller").GetString());
        // Back at floor height after lying above 0.5; compared to one decimal, so 0.04 passes and
        // 0.06 fails.
        Assert.Equal(0f, Position(end, "Player").Y, 1);
        var lines = File.ReadAllLines(log);
        Assert.Contains("Bedtime Activity Completed", lines);
        Assert.Equal("Goodnight. I love you.", Component(end, "HUD/DialogueBox/Sentence", "TextLabel").GetProperty("text").GetString());
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Equal(100, end.RootElement.GetProperty("prefs").GetProperty("Cash").GetInt32());
    }
}
