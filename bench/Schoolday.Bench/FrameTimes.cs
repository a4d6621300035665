using System.Diagnostics;

namespace Schoolday.Bench;

/// <summary>Per-call times of a repeated operation, in milliseconds, with the bytes it allocated.</summary>
internal sealed class FrameTimes
{
    private readonly double[] _sorted;

    public FrameTimes(double[] times, long bytes)
    {
        Times = times;
        _sorted = (double[])times.Clone();
        Array.Sort(_sorted);
        Bytes = bytes;
    }

    /// <summary>The times in the order they were taken.</summary>
    public double[] Times { get; }

    /// <summary>Bytes allocated on all threads over all calls.</summary>
    public long Bytes { get; }

    public double Median => Percentile(50);

    public double Percentile(double p) => _sorted[Math.Min(_sorted.Length - 1, (int)(_sorted.Length * p / 100.0))];

    public double BytesPerCall => (double)Bytes / Times.Length;

    public static FrameTimes Measure(int warmup, int count, Action call)
    {
        for (int i = 0; i < warmup; i++) call();
        var times = new double[count];
        long before = GC.GetTotalAllocatedBytes(precise: true);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++)
        {
            call();
            long now = Stopwatch.GetTimestamp();
            times[i] = (now - start) * 1000.0 / Stopwatch.Frequency;
            start = now;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        return new FrameTimes(times, bytes);
    }
}
