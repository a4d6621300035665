/*
 * Tests routines: iterators that yield a Wait and are resumed by the world once that wait is over.
 * Steps writes the frame number at its start and at each resume, so the journals show in which
 * frame something happened and not just that it did. The frame count is 0 before the first
 * RunFrame and 1 during it. Other tests check what ends a routine: stopping it, deactivating or
 * destroying its object, or an exception.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Journal = new();
    }

    /// <summary>
    /// Being an iterator, it runs nothing until the world first advances it. A finished run leaves
    /// count + 1 entries: one start and one for each resume.
    /// </summary>
    private static IEnumerator<Wait> Steps(List<string> journal, World world, Wait wait, int count = 1)
    {
        journal.Add("start@" + world.Time.FrameCount);
        for (int i = 0; i < count; i++)
        {
            yield return wait;
            journal.Add("resume@" + world.Time.FrameCount);
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_a_zero_wait_resumes_next_frame()
    {
        using var world = new World();
        var runner = world.Add<Runner>("R");
        world.RunFrame(WorldSteps.Frame);

        // StartRoutine itself runs the body up to the first yield, so "start@1" is there before
        // another frame. Even a wait of zero seconds gives up the rest of the frame and resumes in
        // frame 2.
        runner.StartRoutine(Steps(runner.Journal, world, Wait.ForSeconds(0f)));
        Assert.Equal(new[] { "start@1" }, runner.Journal);
        world.RunFrame(WorldSteps.Frame);
        Assert.Equal(new[] { "start@1", "resume@2" }, runner.Journal);
    }

    [Fact]
    public void A_routine_started_inside_the_routine_phase_waits_for_the_next_frame()
    {
        using var world = new World();
        var runner = world.Add<Runner>("R");
        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            // Runs while the world is resuming routines in frame 1. The new routine starts at
            // once, giving "start@1", but is not resumed in the same pass, so "resume@1" must not
            // appear.
            runner.StartRoutine(Steps(runner.Journal, world, Wait.NextFrame));
        }
        runner.StartRoutine(Outer());
        world.RunFrame(WorldSteps.Frame);
        Assert.Equal(new[] { "start@1" }, runner.Journal);
        world.RunFrame(WorldSteps.Frame);
        Assert.Equal(new[] { "start@1", "resume@2" }, runner.Journal);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_waits_but_not_real_waits()
    {
        using var world = new World();
        var runner = world.Add<Runner>("R");
        var scaled = new List<string>();
        var real = new List<string>();
        runner.StartRoutine(Steps(scaled, world, Wait.ForSeconds(0.5f)));
        runner.StartRoutine(Steps(real, world, Wait.ForRealSeconds(0.5f)));
        world.Time.TimeScale = 0f;

        // 120 frames are two real seconds, well past the half second wait, while scaled time
        // stands still.
        world.Frames(120);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);

        world.Time.TimeScale = 1f;
        // Half a second is 30 frames; the extra one absorbs rounding in the summed frame times.
        world.Frames(31);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void Scaled_waits_follow_the_time_scale()
    {
        using var world = new World();
        var runner = world.Add<Runner>("R");
        runner.StartRoutine(Steps(runner.Journal, world, Wait.ForSeconds(1f)));
        world.Time.TimeScale = 2f;
        // At double speed one scaled second takes 30 frames. After 29 only about 0.97 seconds have
        // passed, so the routine is still waiting; two more frames take it past the mark with room
        // for rounding.
        world.Frames(29);
        Assert.Single(runner.Journal);
        world.Frames(2);
        Assert.Equal(2, runner.Journal.Count);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_routines_for_good()
    {
        using var world = new World();
        var runner = world.Add<Runner>("R");
        var routine = runner.StartRoutine(Steps(runner.Journal, world, Wait.NextFrame, count: 10));
        world.RunFrame(WorldSteps.Frame);
        // Deactivation ends the routine straight away. Activating the object again doesn't revive
        // it, so the journal stops at "resume@1" although nine resumes were left.
        runner.SceneObject.SetActive(false);
        Assert.True(routine.IsDone);
        runner.SceneObject.SetActive(true);
        world.Frames(3);
        Assert.Equal(new[] { "start@0", "resume@1" }, runner.Journal);

        var second = runner.StartRoutine(Steps(runner.Journal, world, Wait.NextFrame, count: 10));
        runner.SceneObject.Destroy();
        world.Frames(3);
        Assert.True(second.IsDone);
        // Checks the world's own count too, so that ended routines are not kept in its list.
        Assert.Equal(0, world.RunningRoutineCount);
    }

    [Fact]
    public void Disabling_the_component_alone_keeps_its_routines_running()
    {
        using var world = new World();
        var runner = world.Add<Runner>("R");
        runner.StartRoutine(Steps(runner.Journal, world, Wait.NextFrame, count: 3));
        // Unlike deactivating the object, this leaves routines alone: one start and three resumes
        // make four entries.
        runner.Enabled = false;
        world.Frames(3);
        Assert.Equal(4, runner.Journal.Count);
    }

    [Fact]
    public void Stop_by_handle_and_stop_all_end_only_what_they_name()
    {
        using var world = new World();
        var runner = world.Add<Runner>("R");
        var a = new List<string>();
        var b = new List<string>();
        var first = runner.StartRoutine(Steps(a, world, Wait.NextFrame, count: 5));
        var second = runner.StartRoutine(Steps(b, world, Wait.NextFrame, count: 5));
        runner.StopRoutine(first);
        world.RunFrame(WorldSteps.Frame);
        // The stopped routine keeps only its start entry, while the other has its start and one
        // resume. Both belong to the same runner, so the handle alone decides which one ends.
        Assert.Single(a);
        Assert.Equal(2, b.Count);

        runner.StopAllRoutines();
        world.Frames(2);
        Assert.Equal(2, b.Count);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void Conditions_and_nested_routines_resume_when_they_are_met()
    {
        using var world = new World();
        var runner = world.Add<Runner>("R");
        bool open = false;
        IEnumerator<Wait> Inner()
        {
            yield return Wait.Until(() => open);
            runner.Journal.Add("inner done@" + world.Time.FrameCount);
        }
        IEnumerator<Wait> Outer()
        {
            // The inner routine starts while the outer one is being advanced, and its handle
            // becomes the outer one's wait.
            yield return Wait.For(runner.StartRoutine(Inner()));
            runner.Journal.Add("outer done@" + world.Time.FrameCount);
        }
        runner.StartRoutine(Outer());
        world.Frames(3);
        Assert.Empty(runner.Journal);
        open = true;
        world.Frames(2);
        // The condition turns true after frame 3, so the inner routine finishes in frame 4. The
        // outer one resumes in that same frame and not one later, which means nesting adds no
        // delay.
        Assert.Equal(new[] { "inner done@4", "outer done@4" }, runner.Journal);
    }

    [Fact]
    public void A_routine_on_an_inactive_object_does_not_start_and_the_error_is_logged()
    {
        using var world = new World();
        world.Log.Console = false;
        var runner = world.Add<Runner>("R");
        runner.SceneObject.SetActive(false);
        var routine = runner.StartRoutine(Steps(runner.Journal, world, Wait.NextFrame));
        // StartRoutine still returns a handle, already done, so callers need no null check. The
        // body never ran, as the empty journal shows.
        Assert.True(routine.IsDone);
        Assert.Empty(runner.Journal);
        Assert.True(world.Log.Contains("inactive"));
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_logged()
    {
        using var world = new World();
        world.Log.Console = false;
        var runner = world.Add<Runner>("R");
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("routine broke");
        }
        var routine = runner.StartRoutine(Failing());
        // The exception comes on the resume, inside RunFrame, and must not escape from it.
        world.RunFrame(WorldSteps.Frame);
        Assert.True(routine.IsDone);
        Assert.True(world.Log.Contains("routine broke"));
    }
}
