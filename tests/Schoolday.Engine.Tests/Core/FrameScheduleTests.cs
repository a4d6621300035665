/*
 * Checks that a world runs its systems in the order its schedule declares and refuses systems that
 * do not fit it. Each test builds a schedule from the empty one and hands it to a world or extends
 * it wrongly. Four small systems, each overriding one phase callback, write their names to a
 * shared list, which shows the order they ran in.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

public sealed class FrameScheduleTests
{
    /// <summary>
    /// Static because the world creates the systems itself, leaving no place to pass a list in.
    /// Tests of one xUnit class do not run in parallel, and the list is cleared before the measured
    /// frame.
    /// </summary>
    private static readonly List<string> Calls = new();

    [Fact]
    public void Systems_run_in_declared_order_whatever_order_they_were_made_in()
    {
        var schedule = FrameSchedule.Empty
            .With<Late>(FramePhase.Frame)
            .With<Posing>(FramePhase.Animation)
            .With<Early>(FramePhase.Frame, before: typeof(Late))
            .With<Stepping>(FramePhase.Physics);
        // Early was added after Late but comes first through its before argument. Phases without
        // systems are listed too.
        Assert.Equal("Input > FirstFrame > Physics (Stepping) > Pointer > Frame (Early, Late) > Routines > Animation (Posing) > AfterFrame > Gui > EndOfFrame",
            schedule.ToString());
        using var world = new World(new WorldOptions { Schedule = schedule, Log = new EngineLog { Console = false } });
        // Created in an order that differs from the schedule, so creation order cannot produce the
        // expected result.
        world.GetSystem<Posing>();
        world.GetSystem<Late>();
        world.GetSystem<Stepping>();
        world.GetSystem<Early>();
        Calls.Clear();

        // The frame lasts exactly one physics step, so Stepping is called once.
        world.RunFrame(GameTime.PhysicsStep);

        Assert.Equal(["Stepping", "Early", "Late", "Posing"], Calls);
        Assert.Contains("Frame schedule: " + schedule, world.Log.Messages());
    }

    [Fact]
    public void A_system_outside_the_schedule_cannot_be_made_or_declared_out_of_place()
    {
        var schedule = FrameSchedule.Empty.With<Early>(FramePhase.Frame);
        using var world = new World(new WorldOptions { Schedule = schedule, Log = new EngineLog { Console = false } });

        var undeclared = Assert.Throws<InvalidOperationException>(() => world.GetSystem<Late>());
        Assert.StartsWith("Late is not in this world's frame schedule", undeclared.Message, StringComparison.Ordinal);
        // The refused request must not leave a half-registered system behind.
        Assert.Null(world.FindSystem<Late>());
        Assert.Throws<InvalidOperationException>(() => schedule.With<Early>(FramePhase.Frame));
        // Early belongs to Frame, so nothing in Animation can be placed before it.
        Assert.Throws<ArgumentException>(() => schedule.With<Late>(FramePhase.Animation, before: typeof(Early)));
        Assert.Throws<ArgumentException>(() => schedule.With<Late>(FramePhase.Routines));
    }

    private sealed class Early : WorldSystem
    {
        protected internal override void FrameUpdate(float deltaTime) => Calls.Add(nameof(Early));
    }

    private sealed class Late : WorldSystem
    {
        protected internal override void FrameUpdate(float deltaTime) => Calls.Add(nameof(Late));
    }

    private sealed class Posing : WorldSystem
    {
        protected internal override void Animate(float deltaTime) => Calls.Add(nameof(Posing));
    }

    private sealed class Stepping : WorldSystem
    {
        protected internal override void PhysicsStep(float step) => Calls.Add(nameof(Stepping));
    }
}
