using System.Numerics;
using System.Text.Json;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Tests;

public sealed class DrivePlaythroughTests
{
    private sealed record Moment(Vector3 Player, string PlayerPath, Vector3 Car, bool Driving);

    [Fact]
    public void The_player_walks_runs_jumps_onto_the_step_drives_20_m_and_gets_out()
    {
        using var run = new RunFixture();
        Directory.CreateDirectory(run.DataDir);
        using (var prefs = PreferenceStore.Open(Path.Combine(run.DataDir, "prefs.db"), new EngineLog { Console = false }))
        {
            prefs.SetInt("Activity", 4);
            prefs.Flush();
        }
        var dumps = run.PathOf("dumps");
        Directory.CreateDirectory(dumps);
        var script = run.Script(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", "drive-to-school.yaml")).Replace("DUMPS", dumps));
        var log = run.PathOf("run.log");

        var (code, _, error) = run.RunGame("--headless", "--seed", "3", "--scene", "GamePlay", "--data-dir", run.DataDir, "--script", script, "--log", log);

        Assert.True(code == 0, error);
        var m = Directory.GetFiles(dumps).Order().Select(Read).ToArray();
        Assert.Equal(7, m.Length);
        Assert.All(m[..4], s => Assert.False(s.Driving));
        var start = new Vector3(7f, 0f, -4f);
        Assert.Equal(start, m[0].Player with { Y = 0f });
        Assert.InRange(m[1].Player.Z - start.Z, 4.5f, 5.5f);                  // walked forward
        Assert.InRange(Vector3.Distance(m[2].Player, start), 0f, 0.5f);        // and back
        Assert.InRange(m[3].Player.Y, 0.25f, 0.35f);                           // ran and jumped onto the 0.3 m step
        Assert.InRange(m[3].Player.Z, 4f, 5.2f);

        Assert.True(m[4].Driving && m[5].Driving);
        Assert.Equal("Street/Car/Seat/Player", m[4].PlayerPath);
        Assert.InRange(m[5].Car.Z - m[4].Car.Z, 18f, 24f);                     // drove about 20 m down the street
        Assert.InRange(m[5].Car.X, 11.5f, 12.5f);
        Assert.InRange(Vector3.Distance(m[5].Player, m[5].Car + new Vector3(-0.4f, 0.35f, -0.15f)), 0f, 0.05f);

        Assert.False(m[6].Driving);
        Assert.Equal("Player", m[6].PlayerPath);
        Assert.InRange(Vector3.Distance(m[6].Player with { Y = 0f }, m[5].Car + new Vector3(-1.5f, 0f, -0.15f)), 0f, 0.3f);
        Assert.Contains("DriveToSchool Activity Start", File.ReadAllLines(log));
    }

    private static Moment Read(string file)
    {
        using var dump = JsonDocument.Parse(File.ReadAllText(file));
        var objects = dump.RootElement.GetProperty("objects").EnumerateArray().ToList();
        var player = objects.Single(o => o.GetProperty("path").GetString() is "Player" or "Street/Car/Seat/Player");
        var car = objects.Single(o => o.GetProperty("path").GetString() == "Street/Car");
        var manager = objects.Single(o => o.GetProperty("path").GetString() == "Managers").GetProperty("components")
            .EnumerateArray().Single(c => c.GetProperty("type").GetString() == "GameManager");
        return new Moment(Position(player), player.GetProperty("path").GetString()!, Position(car),
            manager.GetProperty("fields").GetProperty("PlayerisDriving").GetBoolean());
    }

    private static Vector3 Position(JsonElement obj)
    {
        var p = obj.GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }
}
