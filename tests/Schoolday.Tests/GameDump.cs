using System.Numerics;
using System.Text.Json;

namespace Schoolday.Tests;

/// <summary>One state dump of a run, read for what playthroughs check: objects, fields, labels and saved values.</summary>
public sealed class GameDump
{
    private readonly Dictionary<string, JsonElement> _objects;
    private readonly JsonElement _prefs;

    public GameDump(string file)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(file));
        var root = document.RootElement.Clone();
        Scene = root.GetProperty("scene").GetString()!;
        TimeScale = root.GetProperty("timeScale").GetSingle();
        _objects = root.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!);
        _prefs = root.GetProperty("prefs");
    }

    public string Scene { get; }

    public float TimeScale { get; }

    public bool Has(string path) => _objects.ContainsKey(path);

    public bool Shown(string path) => _objects.TryGetValue(path, out var o) && o.GetProperty("activeInHierarchy").GetBoolean();

    public Vector3 Position(string path)
    {
        var p = _objects[path].GetProperty("position");
        return new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
    }

    public JsonElement Field(string path, string component, string field) =>
        _objects[path].GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == component).GetProperty("fields").GetProperty(field);

    public string Text(string path) => Field(path, "TextLabel", "text").GetString()!;

    /// <summary>A saved integer, or null when the key is absent.</summary>
    public int? Pref(string key) => _prefs.TryGetProperty(key, out var v) ? v.GetInt32() : null;

    /// <summary>Where the player is in the hierarchy: on foot at the root or seated in the car.</summary>
    public string PlayerPath => _objects.Keys.Single(p => p is "Player" || p.EndsWith("/Seat/Player", StringComparison.Ordinal));

    public bool Driving => Field("Managers", "GameManager", "PlayerisDriving").GetBoolean();

    /// <summary>Runs a playthrough script over the game's content from a save holding <paramref name="saved"/>.</summary>
    public static (GameDump[] Dumps, string[] Log) Play(RunFixture run, string scriptName, IReadOnlyDictionary<string, int> saved)
    {
        Playthrough.Save(run, saved);
        var dumps = run.PathOf("dumps");
        Directory.CreateDirectory(dumps);
        var script = run.Script(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scripts", scriptName)).Replace("DUMPS", dumps));
        var log = run.PathOf("run.log");

        var (code, _, error) = run.RunGame("--headless", "--seed", "3", "--scene", "GamePlay", "--data-dir", run.DataDir, "--script", script, "--log", log);

        Assert.True(code == 0, error);
        return (Directory.GetFiles(dumps).Order().Select(f => new GameDump(f)).ToArray(), File.ReadAllLines(log));
    }
}
