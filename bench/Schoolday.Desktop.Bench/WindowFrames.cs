using System.Diagnostics;
using Schoolday.Desktop;
using Schoolday.Engine.Core;

namespace Schoolday.Desktop.Bench;

/// <summary>Times a run of uncapped window frames one by one.</summary>
internal static class WindowFrames
{
    /// <summary>
    /// Runs as many frames as <paramref name="times"/> holds and fills it with their milliseconds,
    /// sorted (the caller's array, so that what the frames allocate can be counted apart); returns
    /// the seconds of the whole run.
    /// </summary>
    public static double Time(World world, DesktopWindow window, double[] times)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < times.Length; i++)
        {
            long start = clock.ElapsedTicks;
            world.RunFrame(window.NextFrame());
            times[i] = (clock.ElapsedTicks - start) * 1000.0 / Stopwatch.Frequency;
        }
        double total = clock.Elapsed.TotalSeconds;
        Array.Sort(times);
        return total;
    }
}
