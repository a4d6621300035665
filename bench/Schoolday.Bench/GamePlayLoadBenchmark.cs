using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Bench;

/// <summary>
/// The GamePlay scene's first load in a fresh process, headless: the scene list, the scene file
/// with every prefab and asset it uses, and building its objects, JIT included; from the file,
/// and from the plan an earlier run kept.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class GamePlayLoadBenchmark
{
    private static readonly string Plans = Path.Combine(Path.GetTempPath(), "schoolday-bench-plans");

    [GlobalSetup]
    public void Setup()
    {
        Schoolday.Game.SceneTypes.Register();
        var content = new ContentLibrary(RepositoryContent.Root) { PlanCache = new PlanCache(Plans) };
        ScenePlan.Read(Path.Combine(content.Root, "scenes", "GamePlay.yaml"), content);
    }

    [Benchmark]
    public int FirstLoad() => Load(null);

    [Benchmark]
    public int FirstLoadFromKeptPlan() => Load(new PlanCache(Plans));

    private static int Load(PlanCache? cache)
    {
        var content = new ContentLibrary(RepositoryContent.Root) { PlanCache = cache };
        var registry = SceneRegistry.Load(content);
        var plan = ScenePlan.Read(Path.Combine(content.Root, "scenes", "GamePlay.yaml"), content);
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false }, ContentRoot = content.Root });
        var scenes = world.GetSystem<SceneManager>();
        scenes.UseContent(content, registry);
        scenes.LoadNow(plan);
        return plan.ObjectCount;
    }
}
