/*
 * Plays the breakfast and birthday levels from a save through to the completion panel, each once
 * skipping the cutscenes and once letting them run. A test fills in a script template, runs the
 * game on it with a log, then reads the JSON dumps taken on the way and at the end. Both variants
 * face the same assertions, so skipping a cutscene may not change where the level ends up. Saving,
 * run arguments and dump reading come from the static helpers of Playthrough.
 */
using System.Numerics;
using System.Text.Json;

using static Schoolday.Tests.Playthrough;

namespace Schoolday.Tests;

public sealed class HomeLevelsPlaythroughTests
{
    /// <summary>
    /// Passed to SaveOn before the run, so that the game starts on the level under test.
    /// </summary>
    private const int Breakfast = 3;
    private const int Birthday = 7;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Breakfast_is_Moms_word_at_the_table_the_pizza_cutscene_and_eating_it_by_tapping(bool skip)
    {
        using var run = new RunFixture();
        SaveOn(run, Breakfast);
        var script = Scripted(File.ReadAllText(ScriptFile("breakfast.yaml")), skip);
        var log = run.PathOf("run.log");

        var (code, _, error) = run.RunGame([.. Args(run, run.Script(script), "end"), "--log", log]);

        Assert.True(code == 0, error);
        // Two seconds into the cutscene: the family round the table, the pizza out, the camera of
        // the cutscene filming.
        using var mid = JsonDocument.Parse(File.ReadAllText(run.PathOf("mid.json")));
        Assert.True(Active(mid, "Cutscenes/Camera"));
        Assert.True(Active(mid, "Cutscenes/Props/Pizza"));
        Assert.InRange(Position(mid, "Activities/Breakfast/Level/Mom").Z, -2f, -1.8f);     // over from the sofa
        Assert.False(Active(mid, "HUD/TaskBar/Tap"));                                      // the eating waits for its end
        Assert.Equal("", Component(mid, "HUD/Objective/Card/Line", "TextLabel").GetProperty("text").GetString());  // Mom has the word

        using var end = JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json")));
        Assert.True(Active(end, "HUD/CompletePanel"));
        Assert.False(Active(end, "Activities/Breakfast/Level/Pizza"));                      // eaten
        var place = Position(end, "Activities/Breakfast/Level/Place");
        // The cutscene and the eating must leave the player where the table put them, so a push by
        // another body of 0.1 or more fails here.
        Assert.True(Vector3.Distance(place, Position(end, "Player")) < 0.1f, $"the player was shoved from the table to {Position(end, "Player")}");
        var prefs = end.RootElement.GetProperty("prefs");
        Assert.Equal(100, prefs.GetProperty("Cash").GetInt32());
        var lines = File.ReadAllLines(log);
        Assert.Contains("Breakfast Activity Completed", lines);
        // An exit code of 0 does not show that nothing went wrong during play, so the log is
        // searched for error lines as well.
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Birthday_is_Lilys_talk_her_following_the_player_into_her_garden_the_wrapped_present_and_the_candles_she_blows_out(bool skip)
    {
        using var run = new RunFixture();
        SaveOn(run, Birthday);
        // TALKSKIP has to be replaced before Scripted runs: it contains SKIP, so the other order
        // would leave "TALK- click: ..." in the script. The text put in holds "Skip", which the
        // case-sensitive replacement of SKIP leaves alone.
        var script = Scripted(File.ReadAllText(ScriptFile("birthday.yaml")).Replace("TALKSKIP", skip ? "- click: HUD/CutsceneSkip" : "- wait: 0.1"), skip);
        var log = run.PathOf("run.log");

        var (code, _, error) = run.RunGame([.. Args(run, run.Script(script), "end"), "--log", log]);

        Assert.True(code == 0, error);
        // At the little table in the garden: Lily came all the way from the pavement behind the player.
        using var mid = JsonDocument.Parse(File.ReadAllText(run.PathOf("mid.json")));
        Assert.True(Enabled(mid, "Activities/Birthday/Level/Friend", "_FollowerAI"));
        var lily = Position(mid, "Activities/Birthday/Level/Friend");
        // Both checks are needed: the distance alone would also pass with Lily and the player both
        // still out on the pavement.
        Assert.True(lily.X < -3f, $"Lily stayed outside the garden at {lily}");
        Assert.True(Vector3.Distance(lily, Position(mid, "Player")) < 4.5f, $"Lily at {lily}, the player at {Position(mid, "Player")}");
        Assert.Equal("Wrap your present at the little table", Component(mid, "HUD/Objective/Card/Line", "TextLabel").GetProperty("text").GetString());

        // After the song a short breath only bends the flames, and they flare back up when it stops.
        using var blow = JsonDocument.Parse(File.ReadAllText(run.PathOf("blow.json")));
        Assert.False(Active(blow, "Activities/Birthday/Level/PartyCutscene"));
        Assert.True(Active(blow, "Activities/Birthday/Level/Cake/Flames"));
        Assert.True(Active(blow, "HUD/TaskBar/Blow"));
        var bar = Component(blow, "HUD/TaskBar/Progress", "Slider");
        // Taken as a share of the bar's own maximum, so the limits hold whatever scale the slider
        // uses. Above 0.05 the breath did register, below 0.3 the flames are recovering; a value
        // of 2 on a bar of 10 gives 0.2 and passes.
        float blown = bar.GetProperty("value").GetSingle() / bar.GetProperty("maxValue").GetSingle();
        Assert.True(blown is > 0.05f and < 0.3f, $"a half-second breath, then a rest, left the flames {blown:0.00} blown down");

        using var end = JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json")));
        Assert.True(Active(end, "HUD/CompletePanel"));
        Assert.True(Active(end, "Activities/Birthday/Level/Present/Wrapped"));
        Assert.False(Active(end, "Activities/Birthday/Level/Present/Unwrapped"));
        Assert.False(Active(end, "Activities/Birthday/Level/PartyCutscene"));
        Assert.False(Active(end, "Activities/Birthday/Level/Cake/Flames"));                 // blown out
        Assert.False(Active(end, "HUD/TaskBar/Blow"));
        Assert.Equal("Now who wants the first slice of cake?",
            Component(end, "HUD/DialogueBox/Sentence", "TextLabel").GetProperty("text").GetString());
        Assert.Equal(100, end.RootElement.GetProperty("prefs").GetProperty("Cash").GetInt32());
        var lines = File.ReadAllLines(log);
        Assert.Contains("Candles blown out", lines);
        Assert.Contains("Birthday Activity Completed", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns the template into a runnable script: SKIP becomes a click on the skip button or a
    /// short wait, so the step count stays the same either way. SHOT_ becomes "# ", which makes the
    /// rest of that line a YAML comment and drops the step.
    /// </summary>
    private static string Scripted(string script, bool skip) =>
        script.Replace("SKIP", skip ? "- click: HUD/CutsceneSkip" : "- wait: 0.1").Replace("SHOT_", "# ");

}
