using System.Diagnostics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Probe;

/// <summary>
/// A window that draws nothing: it hands the game loop fixed 1/60 s frames as fast as they come
/// and notes when each frame began, so that the real game loop can be timed frame by frame, and
/// whether the system took the game thread off its processor during a frame.
/// </summary>
internal sealed class TimingWindow(int frames) : IGameWindow
{
    private readonly long[] _starts = new long[frames + 1];
    private readonly long[] _ends = new long[frames + 1];
    private readonly long[] _allocated = new long[frames + 1];
    private readonly long[] _involuntary = new long[frames + 1];
    private readonly long[] _voluntary = new long[frames + 1];
    // The world's own account of each frame, by part (see FrameTimings).
    private readonly double[] _parts = new double[(frames + 1) * FrameTimings.PartCount];
    private World? _world;

    public int Count { get; private set; }

    /// <summary>When the world was attached (the start scene is loaded after this).</summary>
    public long AttachedAt { get; private set; }

    public bool CloseRequested => Count > frames;

    // Frames present as headless ones do, so that they run the same passes.
    public void Attach(World world)
    {
        AttachedAt = Stopwatch.GetTimestamp();
        _world = world;
        world.Presenter = new HeadlessPresenter();
    }

    public float NextFrame()
    {
        if (Count < _starts.Length)
        {
            // The readings between the frames (a system call among them) are left out of their times.
            _ends[Count] = Stopwatch.GetTimestamp();
            _allocated[Count] = GC.GetAllocatedBytesForCurrentThread();
            ThreadSwitches.Read(out _involuntary[Count], out _voluntary[Count]);
            if (Count > 0 && _world is { Timings.Count: > 0 } world)
            {
                for (int p = 0; p < FrameTimings.PartCount; p++) _parts[(Count - 1) * FrameTimings.PartCount + p] = world.Timings.Milliseconds(0, (TimedPart)p);
            }
            _starts[Count] = Stopwatch.GetTimestamp();
        }
        Count++;
        return 1f / 60f;
    }

    /// <summary>Milliseconds of each frame that ran to the end.</summary>
    public double[] FrameTimes()
    {
        int n = Math.Min(Count, _starts.Length) - 1;
        var times = new double[Math.Max(0, n)];
        for (int i = 0; i < times.Length; i++) times[i] = (_ends[i + 1] - _starts[i]) * 1000.0 / Stopwatch.Frequency;
        return times;
    }

    /// <summary>Milliseconds the world charged a part of a frame with.</summary>
    public double PartOf(int frame, TimedPart part) => _parts[frame * FrameTimings.PartCount + (int)part];

    /// <summary>Whether the system gave the game thread's processor to another thread or process during the frame.</summary>
    public bool Preempted(int frame) => _involuntary[frame + 1] > _involuntary[frame];

    /// <summary>Whether the game thread waited (a lock, a file) during the frame.</summary>
    public bool Waited(int frame) => _voluntary[frame + 1] > _voluntary[frame];

    /// <summary>Bytes the game thread allocated from the start of one frame to the start of another.</summary>
    public long BytesBetween(int fromFrame, int toFrame) => _allocated[toFrame] - _allocated[fromFrame];

    public double MillisecondsToFirstFrame => (_starts[0] - AttachedAt) * 1000.0 / Stopwatch.Frequency;

    public void SaveScreenshot(string path) { }

    public void Dispose() { }
}
