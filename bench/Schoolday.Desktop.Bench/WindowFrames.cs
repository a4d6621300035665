using System.Diagnostics;
using System.Globalization;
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

    /// <summary>
    /// The processor time the calling thread has used, in milliseconds (0 where the system does not
    /// say). The game thread sends every triangle to a software rasteriser, which sets up and sorts
    /// them into tiles on that thread: its time is what a frame waits for, and other work on a busy
    /// machine changes it far less than the wall clock.
    /// </summary>
    public static double ThreadProcessorMilliseconds()
    {
        try
        {
            // Fields 14 and 15 of /proc/thread-self/stat, after the command name in parentheses: user and system clock ticks.
            string stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
