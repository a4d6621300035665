/*
 * Measures the engine's per-frame overhead with behaviours that do almost no work of their own.
 * Setup fills one world with Spinner objects, starts Ticker routines on some of them and runs it
 * for a while; Frame then advances that same world by one frame per call, so state carries over
 * between calls until Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Schoolday.Engine.Core;
using Schoolday.Packages;

namespace Schoolday.Bench;

/// <summary>
/// The bare frame loop: 10,000 objects whose behaviours run every frame and physics step, and
/// 1,000 routines that wait a frame or a short time over and over. Reports time and bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private World _world = null!;

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected internal override void OnFrame()
        {
            _angle += World.Time.DeltaTime * 90f;
            // One subtraction is enough because a frame of 1/60 s adds only 1.5; what
            // OnPhysicsStep adds is wrapped here at the next frame.
            if (_angle > 360f) _angle -= 360f;
        }

        protected internal override void OnPhysicsStep() => _angle += 0.001f;
    }

    private sealed class Ticker : Behaviour
    {
        public int Ticks;

        public IEnumerator<Wait> Tick(bool timed)
        {
            var wait = timed ? Wait.ForSeconds(0.05f) : Wait.NextFrame;
            while (true)
            {
                Ticks++;
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1 });
        _world.Log.Console = false;
        var root = _world.CreateObject("Level").Transform;
        for (int i = 0; i < 10_000; i++)
        {
            var obj = _world.CreateObject("Object" + i, i % 10 == 0 ? root : null);
            obj.AddComponent<Spinner>();
            // Even indices wait 0.05 s, about three frames, and odd ones a single frame, 500 of
            // each. AddComponent runs before the argument is evaluated, so GetComponent finds the
            // new Ticker.
            if (i < 1_000) obj.AddComponent<Ticker>().StartRoutine(obj.GetComponent<Ticker>()!.Tick(i % 2 == 0));
        }
        for (int i = 0; i < 120; i++) _world.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "one frame, 10k behaviours + 1k routines")]
    public void Frame() => _world.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
