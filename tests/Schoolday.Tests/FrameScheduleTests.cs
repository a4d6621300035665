/*
 * Reflects over the game's assemblies to check that each concrete world system has a slot in the
 * shared frame schedule and overrides exactly the hook of its declared phase. A second test runs
 * the game headless, builds a scripted world, and compares the schedule line each one logs with
 * PackageSchedule.Frame. A new system therefore has to be added to the schedule, and a new phase
 * to the Hooks table, before the first test can match them.
 */
using System.Reflection;
using Schoolday.Desktop;
using Schoolday.Engine.Core;
using Schoolday.Game.Flow;
using Schoolday.Packages;
using Schoolday.Scripting;

namespace Schoolday.Tests;

/// <summary>One declared frame: every system of the game's assemblies runs where the schedule says, and the game and a scripted world run the same one.</summary>
public sealed class FrameScheduleTests
{
    /// <summary>
    /// Each assembly is reached through one type it holds; a system in an assembly missing from
    /// this list is not scanned.
    /// </summary>
    private static readonly Assembly[] GameAssemblies =
        [typeof(World).Assembly, typeof(PackageSchedule).Assembly, typeof(GameManager).Assembly, typeof(DesktopWindow).Assembly, typeof(WorldFixture).Assembly, typeof(Launcher).Assembly];

    // The hook each phase calls.
    private static readonly (string Hook, FramePhase Phase)[] Hooks =
    [
        ("PhysicsStep", FramePhase.Physics),
        ("PointerEvents", FramePhase.Pointer),
        ("FrameUpdate", FramePhase.Frame),
        ("Animate", FramePhase.Animation),
        ("EndOfFrame", FramePhase.EndOfFrame),
    ];

    [Fact]
    public void Every_system_is_declared_in_the_phase_whose_hook_it_overrides()
    {
        var schedule = PackageSchedule.Frame;
        var offences = new List<string>();
        foreach (var type in GameAssemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(WorldSystem)) && !t.IsAbstract))
        {
            int slot = schedule.SlotOf(type);
            if (slot < 0)
            {
                offences.Add($"{type.Name} is not in the frame schedule");
                continue;
            }
            // A hook counts as overridden when reflection finds it declared below WorldSystem. A
            // name in Hooks that matches no method throws here.
            var overridden = Hooks
                .Where(h => type.GetMethod(h.Hook, BindingFlags.Instance | BindingFlags.NonPublic)!.DeclaringType != typeof(WorldSystem))
                .Select(h => (FramePhase?)h.Phase);
            FramePhase?[] declared = schedule.PhaseAt(slot) is { } phase ? [phase] : [];
            // Two overridden hooks give a two-item sequence, which no declaration can equal; a
            // slot without a phase passes when no hook is overridden.
            if (!overridden.SequenceEqual(declared))
                offences.Add($"{type.Name} is declared in {declared.SingleOrDefault()?.ToString() ?? "no phase"} but overrides the hooks of {string.Join(", ", overridden)}");
        }
        Assert.True(offences.Count == 0, string.Join("\n", offences));
    }

    [Fact]
    public void The_game_and_a_scripted_world_log_the_same_frame_schedule()
    {
        using var run = new RunFixture();
        var log = run.PathOf("run.log");
        var (code, _, error) = run.Run("--headless", "--seed", "7", "--data-dir", run.DataDir, "--script", run.FixtureScript("walk.yaml"), "--log", log);
        Assert.True(code == 0, error);
        using var scripted = new WorldFixture();

        const string Mark = "Frame schedule: ";
        string game = File.ReadLines(log).Single(l => l.Contains(Mark, StringComparison.Ordinal));
        // Compared from the end, so the line in the file may carry a prefix before the message.
        Assert.EndsWith(Assert.Single(scripted.Log.Messages(), m => m.StartsWith(Mark, StringComparison.Ordinal)), game, StringComparison.Ordinal);
        Assert.EndsWith(Mark + PackageSchedule.Frame, game, StringComparison.Ordinal);
    }
}
