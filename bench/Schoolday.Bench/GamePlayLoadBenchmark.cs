using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Bench;

/// <summary>
/// The GamePlay scene's first load in a fresh process, headless: the scene list, the scene file
/// with every prefab and asset it uses, and building its objects, JIT included.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1)]
public class GamePlayLoadBenchmark
{
    [GlobalSetup]
    public void Setup() => ComponentCatalog.AddAssembly(Assembly.Load("Schoolday.Game"));

    [Benchmark]
    public int FirstLoad()
    {
        var content = new ContentLibrary(BenchContent.Root);
        var registry = SceneRegistry.Load(content);
        var plan = ScenePlan.Read(Path.Combine(content.Root, "scenes", "GamePlay.yaml"), content);
        using var world = new World(new WorldOptions { Seed = 1, Log = new EngineLog { Console = false }, ContentRoot = content.Root });
        var scenes = world.GetSystem<SceneManager>();
        scenes.UseContent(content, registry);
        scenes.LoadNow(plan);
        return plan.ObjectCount;
    }
}
