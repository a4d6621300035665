using System.Numerics;
using System.Text.Json;

using static Schoolday.Tests.Playthrough;

namespace Schoolday.Tests;

public sealed class HomeLevelsPlaythroughTests
{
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
        Assert.False(Active(mid, "Activities/Breakfast/Level/Hud/Objective"));            // no objective over the cutscene

        using var end = JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json")));
        Assert.True(Active(end, "HUD/CompletePanel"));
        Assert.False(Active(end, "Activities/Breakfast/Level/Pizza"));                      // eaten
        var place = Position(end, "Activities/Breakfast/Level/Place");
        Assert.True(Vector3.Distance(place, Position(end, "Player")) < 0.1f, $"the player was shoved from the table to {Position(end, "Player")}");
        var prefs = end.RootElement.GetProperty("prefs");
        Assert.Equal(100, prefs.GetProperty("Cash").GetInt32());
        var lines = File.ReadAllLines(log);
        Assert.Contains("Breakfast Activity Completed", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Birthday_is_Moms_news_the_wrapped_present_and_Lily_following_the_player_to_the_cake(bool skip)
    {
        using var run = new RunFixture();
        SaveOn(run, Birthday);
        var script = Scripted(File.ReadAllText(ScriptFile("birthday.yaml")), skip);
        var log = run.PathOf("run.log");

        var (code, _, error) = run.RunGame([.. Args(run, run.Script(script), "end"), "--log", log]);

        Assert.True(code == 0, error);
        // At the table: the present wrapped, and Lily came in after the player from the front path.
        using var mid = JsonDocument.Parse(File.ReadAllText(run.PathOf("mid.json")));
        Assert.True(Active(mid, "Activities/Birthday/Level/Present/Wrapped"));
        Assert.False(Active(mid, "Activities/Birthday/Level/Present/Unwrapped"));
        Assert.True(Enabled(mid, "Activities/Birthday/Level/Friend", "_FollowerAI"));
        Assert.Equal(["Party"], ActiveLines(mid, "Activities/Birthday/Level/Hud/Objective"));
        var lily = Position(mid, "Activities/Birthday/Level/Friend");
        Assert.True(lily.X < 6f, $"Lily stayed outside at {lily}");                         // in at the door
        Assert.True(Vector3.Distance(lily, Position(mid, "Player")) < 4.5f, $"Lily at {lily}");

        using var end = JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json")));
        Assert.True(Active(end, "HUD/CompletePanel"));
        Assert.False(Active(end, "Activities/Birthday/Level/PartyCutscene"));
        // Mom went from the living room to the head of the table while the news played.
        Assert.True(Vector3.Distance(Position(end, "Activities/Birthday/Level/MomAtTable"), Position(end, "Activities/Birthday/Level/Mom")) < 0.3f);
        Assert.Equal(100, end.RootElement.GetProperty("prefs").GetProperty("Cash").GetInt32());
        var lines = File.ReadAllLines(log);
        Assert.Contains("Birthday Activity Completed", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    private static string[] ActiveLines(JsonDocument dump, string objective) =>
        [.. dump.RootElement.GetProperty("objects").EnumerateArray()
            .Select(o => o.GetProperty("path").GetString()!)
            .Where(p => p.StartsWith(objective + "/", StringComparison.Ordinal) && Active(dump, p))
            .Select(p => p[(objective.Length + 1)..])];

    private static string Scripted(string script, bool skip) =>
        script.Replace("SKIP", skip ? "- click: HUD/CutsceneSkip" : "- wait: 0.1").Replace("SHOT_", "# ");

}
