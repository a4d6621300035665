using BenchmarkDotNet.Attributes;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Packages;

namespace Schoolday.Bench;

/// <summary>
/// What game code does many times a frame: reach a manager's Instance, the input state and the
/// preference store through the world running on the thread, and send a by-name message.
/// Reports time and bytes per lookup (the lookups should allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class WorldLookupBench
{
    private World _world = null!;
    private SceneObject _receiver = null!;

    private sealed class Director : Manager<Director>
    {
        public int Count;
    }

    private sealed class Receiver : Behaviour
    {
        public int Pings;

        private void Ping() => Pings++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1 });
        _world.Log.Console = false;
        _world.CreateObject("Director").AddComponent<Director>();
        _receiver = _world.CreateObject("Receiver");
        _receiver.AddComponent<Receiver>();
        _world.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "Manager Instance")]
    public int Instance() => ++Director.Instance.Count;

    [Benchmark(Description = "world.Input + world.Prefs")]
    public bool Services() => _world.Input.AnyKeyDown || _world.Prefs.HasKey("Cash");

    [Benchmark(Description = "by-name message, no argument")]
    public void Message() => _receiver.SendMessage("Ping");

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
