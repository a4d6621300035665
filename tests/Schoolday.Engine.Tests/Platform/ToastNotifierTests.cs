/*
 * Checks the toast queue of a frame-scheduled world: two toasts are queued back to back and frames
 * are run until each has had its time.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Platform;

public sealed class ToastNotifierTests
{
    [Fact]
    public void Toasts_show_one_after_another_for_their_duration_in_real_time()
    {
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
        var toasts = world.GetSystem<ToastNotifier>();
        // With the time scale at zero the toasts can expire only if their clock ignores game time.
        world.Time.TimeScale = 0f;

        toasts.Show("Sorry,No Internet Connection", ToastDuration.Long);
        toasts.Show("not initilized ", ToastDuration.Short);
        Assert.Equal("Sorry,No Internet Connection", toasts.Current);

        // The checks at 3.4 and 3.6 seconds bracket the long toast's end; those at 5.5 and 5.7
        // bracket the short one's.
        RunSeconds(world, 3.4f);
        Assert.Equal("Sorry,No Internet Connection", toasts.Current);
        RunSeconds(world, 0.2f);
        Assert.Equal("not initilized ", toasts.Current);
        RunSeconds(world, 1.9f);
        Assert.Equal("not initilized ", toasts.Current);
        RunSeconds(world, 0.2f);
        Assert.Null(toasts.Current);
        Assert.True(world.Log.Contains("Toast: not initilized "));
    }

    private static void RunSeconds(World world, float seconds)
    {
        // The small margin stops rounding in the summed steps from adding an extra frame.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.1f) world.RunFrame(0.1f);
    }
}
