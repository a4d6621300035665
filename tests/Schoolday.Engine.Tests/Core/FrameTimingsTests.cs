/*
 * Checks that the time spent in a frame is charged to the right part and that each frame is
 * reported to event tracing. A behaviour that spins for a chosen time gives the scripts and
 * physics parts a known minimum, which is compared with the world's timings. The tracing test
 * listens to the event source by name while a world runs.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

public class FrameTimingsTests
{
    // Busy for at least a set time in the callback the test names.
    private sealed class Busy : Behaviour
    {
        public double FrameMs, PhysicsMs;

        protected internal override void OnFrame() => Spin(FrameMs);
        protected internal override void OnPhysicsStep() => Spin(PhysicsMs);

        private static void Spin(double ms)
        {
            // Converts milliseconds to stopwatch ticks: 3 ms at 10,000,000 ticks a second is
            // 30,000. With 0 ms the loop ends at once.
            long until = Stopwatch.GetTimestamp() + (long)(ms * Stopwatch.Frequency / 1000.0);
            while (Stopwatch.GetTimestamp() < until) { }
        }
    }

    [Fact]
    public void Each_part_of_a_frame_is_charged_with_the_time_spent_in_it_and_the_last_frames_are_kept()
    {
        using var world = new World();
        var busy = world.Add<Busy>("Busy");
        world.Frames(1, 0.02f);
        busy.FrameMs = 3;
        busy.PhysicsMs = 2;
        // Only this second frame is slowed, so the minimums below also show that index 0 is the
        // newest frame. They are lower bounds because spinning can overrun but not fall short.
        world.Frames(1, 0.02f);

        var timings = world.Timings;
        Assert.Equal(2, timings.Count);
        Assert.True(timings.Milliseconds(0, TimedPart.Scripts) >= 3, "the per-frame callback's time is the scripts'");
        Assert.True(timings.Milliseconds(0, TimedPart.Physics) >= 2, "the step callback's time is the physics'");
        Assert.True(timings.Milliseconds(0) >= 5);

        busy.FrameMs = busy.PhysicsMs = 0;
        // Five more frames than the history holds, so the count must stop at the limit. Valid
        // indices then end at History - 1, and asking for History throws.
        world.Frames(FrameTimings.History + 5);
        Assert.Equal(FrameTimings.History, timings.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => timings.Milliseconds(FrameTimings.History, TimedPart.Input));
    }

    private sealed class FrameListener : EventListener
    {
        public readonly List<EventWrittenEventArgs> Events = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Called for sources that already exist as well as for new ones, so the listener works
            // even if another test created the source first.
            if (source.Name == "Schoolday-Frame") EnableEvents(source, EventLevel.Informational);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Events arrive on the thread that writes them, so the list is locked here and while
            // it is read.
            if (e.EventSource.Name == "Schoolday-Frame") lock (Events) Events.Add(e);
        }
    }

    [Fact]
    public void A_tracer_gets_one_event_a_frame_with_each_part_by_name()
    {
        // Made before the world so that it is listening from the first frame.
        using var listener = new FrameListener();
        using var world = new World();
        world.Frames(3);

        lock (listener.Events)
        {
            // Other tests' worlds may write too; every event has the parts' names and numbers.
            Assert.True(listener.Events.Count >= 3);
            var e = listener.Events[^1];
            Assert.Equal("Frame", e.EventName);
            Assert.Equal(["input", "scripts", "physics", "animation", "ui", "rendering", "present"], e.PayloadNames);
            Assert.All(e.Payload!, value => Assert.IsType<double>(value));
        }
    }
}
