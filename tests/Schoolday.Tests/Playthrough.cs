using System.Numerics;
using System.Text.Json;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Tests;

/// <summary>What the level playthroughs share: a save on a level, the run's arguments, the levels' scripts in a row, and reading the state dump.</summary>
internal static class Playthrough
{
    public const string Next = "- click: HUD/CompletePanel/Card/Next\n";

    // After an even level the rating prompt comes up over the completion panel first.
    public const string LaterThenNext = "- click: HUD/Rating/RatePanel/Card/Later\n" + Next;

    public static string ScriptFile(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    /// <summary>
    /// The morning from a fresh save: the menus, then the first five levels in a row with the keys
    /// and clicks of their own playthroughs, up to the class starting after the drive to school.
    /// <paramref name="editDrive"/> may add steps to the drive's script.
    /// </summary>
    public static string Morning(Func<string, string>? editDrive = null) =>
        Part("menus-to-first-level.yaml", drop: "- wait_for: { log: WakeUp Activity Start")
        + Part("first-levels.yaml")
        + Part("get-dressed.yaml") + LaterThenNext
        + Part("breakfast.yaml") + Next
        + "- wait_for: { log: DriveToSchool Activity Start, timeout: 5 }\n" + Part("drive-to-school.yaml", edit: editDrive);

    /// <summary>
    /// A level's own playthrough script without its dumps and screenshots, watching its cutscenes
    /// to their end, and optionally without one step or with its text edited first.
    /// </summary>
    public static string Part(string name, string? drop = null, Func<string, string>? edit = null) =>
        string.Join('\n', (edit ?? (text => text))(File.ReadAllText(ScriptFile(name))).Split('\n')
            .Where(l => !l.Contains("- dump:", StringComparison.Ordinal) && !l.StartsWith("SHOT_", StringComparison.Ordinal)
                && (drop is null || !l.StartsWith(drop, StringComparison.Ordinal)))
            .Select(l => l is "SKIP" or "TALKSKIP" ? "- wait: 0.1" : l)) + "\n";

    /// <summary>
    /// Activity 5, for example, is stored with UnlockedLevels 6.
    /// </summary>
    public static void SaveOn(RunFixture run, int activity) =>
        Save(run, new Dictionary<string, int> { ["Activity"] = activity, ["UnlockedLevels"] = activity + 1 });

    /// <summary>Writes these entries into the run's preference store before the game starts.</summary>
    public static void Save(RunFixture run, IReadOnlyDictionary<string, int> entries)
    {
        Directory.CreateDirectory(run.DataDir);
        // The store is disposed when the method returns, so it is closed again before the game is
        // launched on this directory.
        using var prefs = PreferenceStore.Open(Path.Combine(run.DataDir, "prefs.db"), new EngineLog { Console = false });
        foreach (var (key, value) in entries) prefs.SetInt(key, value);
        prefs.Flush();
    }

    /// <summary>
    /// The fixed seed makes a second run with the same steps repeat the first. The dump argument is
    /// a bare name: "play" becomes play.json in the run's folder.
    /// </summary>
    public static string[] Args(RunFixture run, string script, string dump) =>
        ["--headless", "--seed", "3", "--scene", "GamePlay", "--data-dir", run.DataDir, "--script", script, "--dump", run.PathOf(dump + ".json")];

    public static Vector2 Centre(JsonElement obj)
    {
        // The rectangle is read as x, y, width, height: [100, 40, 60, 20] has its centre at (130,
        // 50).
        var r = obj.GetProperty("screenRect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return new Vector2(r[0] + r[2] / 2f, r[1] + r[3] / 2f);
    }

    public static JsonElement Find(JsonDocument dump, string path) =>
        dump.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path);

    public static bool Active(JsonDocument dump, string path) => Find(dump, path).GetProperty("activeInHierarchy").GetBoolean();

    public static Vector3 Position(JsonDocument dump, string path)
    {
        var p = Find(dump, path).GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return new Vector3(p[0], p[1], p[2]);
    }

    public static bool Enabled(JsonDocument dump, string path, string type) =>
        Find(dump, path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("enabled").GetBoolean();

    /// <summary>
    /// The element still belongs to the dump, so read it before the document is disposed.
    /// </summary>
    public static JsonElement Component(JsonDocument dump, string path, string type) =>
        Find(dump, path).GetProperty("components").EnumerateArray().Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");
}
