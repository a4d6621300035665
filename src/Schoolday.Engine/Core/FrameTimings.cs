using System.Diagnostics;

namespace Schoolday.Engine.Core;

/// <summary>The parts a frame's time is told in: where the game thread spent it.</summary>
public enum TimedPart : byte
{
    /// <summary>Reading the devices and computing the frame's input.</summary>
    Input,
    /// <summary>Behaviours' callbacks and routines, and the end-of-frame work.</summary>
    Scripts,
    /// <summary>The fixed physics steps.</summary>
    Physics,
    /// <summary>Animators and timelines posing figures.</summary>
    Animation,
    /// <summary>UI pointer events and the immediate-mode GUI pass.</summary>
    UI,
    /// <summary>The presenter drawing the frame.</summary>
    Rendering,
    /// <summary>Handing the drawn frame to the display (and waiting for it).</summary>
    Present,
}

/// <summary>
/// How long each part of the last frames took on the game thread, kept for the last
/// <see cref="History"/> frames: the developer overlay charts it and the benchmarks read it. The
/// frame marks where a part begins; whatever ran since the last mark is charged to the part before.
/// Marking reads the clock and writes an array, so it costs nothing worth counting and allocates nothing.
/// </summary>
public sealed class FrameTimings
{
    public const int History = 600;
    public static readonly int PartCount = Enum.GetValues<TimedPart>().Length;

    private readonly long[] _ticks = new long[History * PartCount];
    private readonly long[] _current = new long[PartCount];
    private int _newest = -1;
    private long _lastMark;
    private TimedPart _part;

    /// <summary>Frames recorded so far, up to <see cref="History"/>.</summary>
    public int Count { get; private set; }

    internal void BeginFrame()
    {
        Array.Clear(_current);
        _part = TimedPart.Input;
        _lastMark = Stopwatch.GetTimestamp();
    }

    /// <summary>The game thread now works on <paramref name="part"/>; the time since the last mark goes to the part before.</summary>
    public void Mark(TimedPart part)
    {
        long now = Stopwatch.GetTimestamp();
        _current[(int)_part] += now - _lastMark;
        _lastMark = now;
        _part = part;
    }

    internal void EndFrame()
    {
        Mark(_part);
        _newest = (_newest + 1) % History;
        Array.Copy(_current, 0, _ticks, _newest * PartCount, PartCount);
        if (Count < History) Count++;
        FrameTimingEvents.Log.Frame(_current);
    }

    /// <summary>Milliseconds a part took in a recorded frame (0 is the newest, <see cref="Count"/> - 1 the oldest).</summary>
    public double Milliseconds(int framesAgo, TimedPart part)
    {
        if ((uint)framesAgo >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(framesAgo));
        int row = (_newest - framesAgo + History) % History;
        return _ticks[row * PartCount + (int)part] * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Milliseconds a whole recorded frame took.</summary>
    public double Milliseconds(int framesAgo)
    {
        double sum = 0;
        for (int p = 0; p < PartCount; p++) sum += Milliseconds(framesAgo, (TimedPart)p);
        return sum;
    }
}
