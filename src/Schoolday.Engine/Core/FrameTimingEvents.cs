using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Schoolday.Engine.Core;

/// <summary>
/// Each frame's parts as a trace event ("Schoolday-Frame"), so that a tracer such as dotnet-trace
/// shows where frames went: <c>dotnet-trace collect --providers Schoolday-Frame -p PID</c>. Nothing
/// is written, and nothing is paid, while no tracer listens.
/// </summary>
[EventSource(Name = "Schoolday-Frame")]
internal sealed class FrameTimingEvents : EventSource
{
    public static readonly FrameTimingEvents Log = new();

    // Filled for each event in turn (frames are written from the game thread only), so tracing allocates nothing either.
    private readonly EventSourcePrimitive[] _values = new EventSourcePrimitive[7];

    [NonEvent]
    public void Frame(long[] ticks)
    {
        if (!IsEnabled()) return;
        double scale = 1000.0 / Stopwatch.Frequency;
        double input = ticks[(int)TimedPart.Input] * scale, scripts = ticks[(int)TimedPart.Scripts] * scale, physics = ticks[(int)TimedPart.Physics] * scale;
        double animation = ticks[(int)TimedPart.Animation] * scale, ui = ticks[(int)TimedPart.UI] * scale, rendering = ticks[(int)TimedPart.Rendering] * scale, present = ticks[(int)TimedPart.Present] * scale;
        Frame(input, scripts, physics, animation, ui, rendering, present);
    }

    /// <summary>One frame's milliseconds by part.</summary>
    [Event(1, Level = EventLevel.Informational)]
    private void Frame(double input, double scripts, double physics, double animation, double ui, double rendering, double present)
    {
        _values[0] = input;
        _values[1] = scripts;
        _values[2] = physics;
        _values[3] = animation;
        _values[4] = ui;
        _values[5] = rendering;
        _values[6] = present;
        WriteEvent(1, _values);
    }
}
