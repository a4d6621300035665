using static Schoolday.Tests.Playthrough;

namespace Schoolday.Tests;

/// <summary>
/// The whole day from a fresh save: through the menus, then every level in a row with the keys and
/// clicks of its own playthrough (caught once by the teacher on the way), each moved on by Next on
/// its completion panel, to the end-of-day card.
/// </summary>
public sealed class WholeDayPlaythroughTests
{
    [Fact]
    public void A_fresh_save_plays_all_nine_levels_in_a_row_to_the_end_of_day_card()
    {
        using var run = new RunFixture();
        var dumps = run.PathOf("dumps");
        Directory.CreateDirectory(dumps);

        // The class's puzzle is solved from where its pieces lie: one run to see them, then the whole day.
        var toPuzzle = ToThePuzzle();
        var (code, _, error) = run.RunGame(Args(run.PathOf("scout"), run.Script(toPuzzle + "- dump: DUMP_MID\n")));
        Assert.True(code == 0, error);
        var day = toPuzzle + PuzzleDrags.From(run.PathOf("mid.json")) + AfterThePuzzle().Replace("DUMPS", dumps);
        var log = run.PathOf("run.log");

        (code, _, error) = run.RunGame([.. Args(run.DataDir, run.Script(day)), "--log", log]);

        Assert.True(code == 0, error);
        var lines = File.ReadAllLines(log);
        foreach (var level in new[] { "WakeUp", "BrushTeeth", "GetDressed", "Breakfast", "DriveToSchool", "Class", "SneakPastTeacher", "Birthday", "Bedtime" })
        {
            // Caught once sneaking out, the level is tried again.
            Assert.Equal(level == "SneakPastTeacher" ? 2 : 1, lines.Count(l => l == level + " Activity Start"));
            Assert.Single(lines, l => l == level + " Activity Completed");
        }
        // Every cutscene of the day, each once, in the order of the day.
        string[] cutscenes = ["GirlWondering", "pizzaEating", "TalkToFreind", "ByeTimeline", "scaryCatch", "birthdaytalk", "BirthdayCeleBrate", "sleeping"];
        Assert.Equal(cutscenes, lines.Where(l => l.StartsWith("Cutscene ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]));
        // From the first level on (the menu's more-apps download has no network here).
        Assert.DoesNotContain(lines.SkipWhile(l => l != "WakeUp Activity Start"), l => l.StartsWith("[error]", StringComparison.Ordinal));

        // 100 for each level but 150 for sneaking out, less the 100 of the striped tee.
        var card = new GameDump(Path.Combine(dumps, "1-card.json"));
        Assert.True(card.Shown("HUD/DayEndPanel"));
        Assert.Equal((8, 850), (card.Pref("UnlockedLevels"), card.Pref("Cash")));
        Assert.Equal("$850", card.Text("HUD/DayEndPanel/Card/Cash/Amount"));
        Assert.Equal("x " + card.Pref("StarsEarned"), card.Text("HUD/DayEndPanel/Card/Stars/Count"));
        Assert.Equal("LevelSelection", new GameDump(Path.Combine(dumps, "2-levels.json")).Scene);
    }

    // Each run starts from a save of its own, fresh.
    private static string[] Args(string dataDir, string script) =>
        ["--headless", "--seed", "5", "--data-dir", dataDir, "--script", script, "--set", "ads_fill_interstitial=false"];

    // Splash, menus and the first five levels, then class as far as the open puzzle.
    private static string ToThePuzzle() => Morning() + Part("class-to-puzzle.yaml");

    private static string AfterThePuzzle() =>
        "- wait_for: { active: HUD/CompletePanel, timeout: 10 }\n" + Next
        + "- wait_for: { log: SneakPastTeacher Activity Start, timeout: 5 }\n" + Part("caught-by-teacher.yaml") + Part("sneak-past-teacher.yaml") + LaterThenNext
        + Part("birthday.yaml") + Next
        + File.ReadAllText(ScriptFile("end-of-day.yaml"));
}
