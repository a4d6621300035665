using System.Globalization;

namespace Schoolday.Bench;

/// <summary>The benchmark table: every row measured in this one run, printed as it comes.</summary>
internal static class BenchTable
{
    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        using (var crowd = new CapsuleCrowd())
        {
            crowd.Settle();
            var single = FrameTimes.Measure(200, 500, () => crowd.StepWithRays());
            var batch = FrameTimes.Measure(200, 500, () => crowd.StepWithRayBatch());
            Console.WriteLine(string.Create(inv, $"one by one {single.Median:0.000} ms p99 {single.Percentile(99):0.000} bytes {single.BytesPerCall:0}"));
            Console.WriteLine(string.Create(inv, $"batch {batch.Median:0.000} ms p99 {batch.Percentile(99):0.000} bytes {batch.BytesPerCall:0}"));
        }
        return 0;
    }
}
