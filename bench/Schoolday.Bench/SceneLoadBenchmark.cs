using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Packages;

namespace Schoolday.Bench;

/// <summary>Reading and building a generated scene of 5,000 objects carrying 10,000 components.</summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    internal const int Groups = 50;
    private const int ObjectsPerGroup = 99; // 50 groups × (1 + 99) = 5,000 objects

    private string _folder = "";
    private ContentLibrary _content = null!;
    private ScenePlan _plan = null!;
    private PlanCache _cache = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "schoolday-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        File.WriteAllText(Path.Combine(_folder, "scenes", "Big.yaml"), Generate());
        _content = new ContentLibrary(_folder);
        _plan = ScenePlan.Read(Path.Combine(_folder, "scenes", "Big.yaml"), _content);
        _cache = new PlanCache(Path.Combine(_folder, "plans"));
        ScenePlan.Read(Path.Combine(_folder, "scenes", "Big.yaml"), new ContentLibrary(_folder) { PlanCache = _cache });
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    /// <summary>Parse and resolve only: the scene file's read.</summary>
    [Benchmark]
    public int Read() => ScenePlan.Read(Path.Combine(_folder, "scenes", "Big.yaml"), _content).ObjectCount;

    /// <summary>The same read when an earlier run kept the valid plan in the data folder.</summary>
    [Benchmark]
    public int ReadCached() => ScenePlan.Read(Path.Combine(_folder, "scenes", "Big.yaml"), new ContentLibrary(_folder) { PlanCache = _cache }).ObjectCount;

    /// <summary>Parse, resolve and build: what a scene change costs the first time.</summary>
    [Benchmark]
    public int ReadAndBuild()
    {
        var plan = ScenePlan.Read(Path.Combine(_folder, "scenes", "Big.yaml"), _content);
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
        return plan.Build(world).Count;
    }

    /// <summary>Building an already resolved scene: what a reload of a visited scene costs.</summary>
    [Benchmark]
    public int Build()
    {
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
        return _plan.Build(world).Count;
    }

    // Every object has two components (a spinner and a tag holder) with a few fields each;
    // every spinner refers to its group's root, and each group root holds a hook entry.
    internal static string Generate(int groups = Groups)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("scene: Big\nobjects:\n");
        for (int g = 0; g < groups; g++)
        {
            sb.Append(inv, $"- name: Group{g}\n  position: [{g}, 0, 0]\n  components:\n");
            AppendComponents(sb, $"Group{g}", g, indent: "  ");
            sb.Append("  children:\n");
            for (int i = 0; i < ObjectsPerGroup; i++)
            {
                sb.Append(inv, $"  - name: Item{i}\n    position: [0, {i * 0.5f}, 1]\n    rotation: [0, {i * 10 % 360}, 0]\n    components:\n");
                AppendComponents(sb, $"Group{g}", i, indent: "    ");
            }
        }
        return sb.ToString();
    }

    private static void AppendComponents(StringBuilder sb, string group, int n, string indent)
    {
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"{indent}- type: BenchSpinner\n{indent}  fields: {{ Speed: {n * 1.5f}, Axis: [0, 1, 0], Anchor: {group}, OnTurn: [{{ target: {group}, method: SetActive, arg: true }}] }}\n");
        sb.Append(inv, $"{indent}- type: BenchLabel\n{indent}  fields: {{ Text: \"item {n}\", Count: {n}, Mode: Fast }}\n");
    }
}

public enum BenchMode { Slow, Fast }

public sealed class BenchSpinner : Behaviour
{
    public float Speed;
    public Vector3 Axis;
    public Transform? Anchor;
    public EventHook OnTurn = new();
}

public sealed class BenchLabel : Behaviour
{
    public string Text = "";
    public int Count;
    public BenchMode Mode;
}
