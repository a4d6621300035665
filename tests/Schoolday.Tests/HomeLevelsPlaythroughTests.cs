using System.Text.Json;

using static Schoolday.Tests.Playthrough;

namespace Schoolday.Tests;

public sealed class HomeLevelsPlaythroughTests
{
    private const int Breakfast = 3;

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
        Assert.InRange(Position(mid, "Activities/Breakfast/Level/Mom").X, 1.4f, 1.5f);      // over from the counter
        Assert.False(Active(mid, "HUD/TaskBar/Tap"));                                      // the eating waits for its end
        Assert.False(Enabled(mid, "House/ChairNorth", "BoxCollider"));                     // pulled out

        using var end = JsonDocument.Parse(File.ReadAllText(run.PathOf("end.json")));
        Assert.True(Active(end, "HUD/CompletePanel"));
        Assert.False(Active(end, "Activities/Breakfast/Level/Pizza"));                      // eaten
        Assert.True(Enabled(end, "House/ChairNorth", "BoxCollider"));                       // pushed back in
        var prefs = end.RootElement.GetProperty("prefs");
        Assert.Equal(100, prefs.GetProperty("Cash").GetInt32());
        var lines = File.ReadAllLines(log);
        Assert.Contains("Breakfast Activity Completed", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    private static string Scripted(string script, bool skip) =>
        script.Replace("SKIP", skip ? "- click: HUD/CutsceneSkip" : "- wait: 0.1").Replace("SHOT_", "# ");

}
