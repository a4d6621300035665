/*
 * Tests the world's clocks, the fixed physics step and the seeded random source. Frame lengths are
 * passed in by hand, so the results don't depend on how fast the tests run. Scaled time drives
 * physics and the game clock, while real time ignores the scale.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            SeenDelta = World.Time.DeltaTime;
        }
    }

    [Theory]
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(1f / 60f, 1f, 60, 50)]
    [InlineData(1f / 60f, 0f, 60, 0)]
    [InlineData(1f / 60f, 2f, 60, 100)]
    [InlineData(1f, 1f, 3, 49)] // long frames are capped at a third of a second of game time
    public void Physics_steps_follow_scaled_time_in_fixed_steps(float frame, float scale, int frames, int expectedSteps)
    {
        using var world = new World();
        var counter = world.Add<StepCounter>("Counter");
        world.Time.TimeScale = scale;
        world.Frames(frames, frame);
        // Frame times add up with rounding, so one step either way is allowed. For example, 60
        // frames of 1/60 second at scale 2 make 2 seconds, or 100 steps of 0.02.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps + 1);
        // Inside a physics step DeltaTime reads as the fixed step, whatever the frame length or
        // time scale.
        if (expectedSteps > 0) Assert.Equal(0.02f, counter.SeenDelta);
    }

    [Fact]
    public void Scaled_and_real_clocks_advance_separately()
    {
        using var world = new World();
        world.Time.TimeScale = 0.5f;
        world.Frames(60);
        Assert.Equal(0.5, world.Time.Time, 3);
        Assert.Equal(1.0, world.Time.RealTime, 3);
        Assert.Equal(60, world.Time.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Time.TimeScale = -1f);
    }

    [Fact]
    public void Seeded_random_sources_repeat_and_ranges_hold()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(0, 100);
            Assert.Equal(x, b.Range(0, 100));
            // The upper bound is exclusive for integers, so 99 is the highest result; an empty
            // range such as (5, 5) returns its lower bound.
            Assert.InRange(x, 0, 99);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(5, a.Range(5, 5));
    }
}
