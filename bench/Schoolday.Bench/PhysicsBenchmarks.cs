using BenchmarkDotNet.Attributes;

namespace Schoolday.Bench;

/// <summary>One physics step of 200 upright capsule bodies plus 2,000 ray casts of 30 m.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private CapsuleCrowd _crowd = null!;

    [GlobalSetup]
    public void Setup()
    {
        _crowd = new CapsuleCrowd();
        // Settling here keeps its cost out of the measured steps.
        _crowd.Settle();
    }

    [Benchmark(Description = "physics step + 2,000 ray casts, one by one")]
    public int StepWithRays() => _crowd.StepWithRays();

    [GlobalCleanup]
    public void Cleanup() => _crowd.Dispose();
}
