using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// Invokes hook entries when the timeline passes their key's time, written like any designer
/// hook. A jump of the current time skips the keys in between; the stretch played after it fires
/// its keys as usual.
/// </summary>
public sealed class SignalTrack : TimelineTrack
{
    internal SignalTrack(TrackSpot spot, SignalKey[] keys) : base("", spot) => Keys = keys;

    internal IReadOnlyList<SignalKey> Keys { get; }

    internal override void ListTargets(List<TrackTarget> into)
    {
        foreach (var key in Keys)
        {
            foreach (var entry in key.Entries) into.Add(new TrackTarget(entry.TargetPath, entry.Call.ComponentType, entry.Line, entry.Column));
        }
    }

    internal override TrackRun? Bind(TimelinePlayer player)
    {
        var times = new double[Keys.Count];
        var hooks = new EventHook[Keys.Count];
        for (int k = 0; k < Keys.Count; k++)
        {
            times[k] = Keys[k].Time;
            hooks[k] = new EventHook();
            foreach (var entry in Keys[k].Entries)
            {
                // A missing target drops only its own entry; the key's other entries still fire.
                if (player.FindTarget(entry.TargetPath, entry.Line, entry.Call.ComponentType) is { } target)
                    hooks[k].AddEntry(entry.Call.Bind(target));
            }
        }
        return new Run(times, hooks);
    }

    private sealed class Run(double[] times, EventHook[] hooks) : TrackRun
    {
        public override void Evaluate(double previous, double time)
        {
            for (int k = 0; k < times.Length; k++)
            {
                if (times[k] > previous && times[k] <= time) hooks[k].Invoke();
            }
        }
    }
}

/// <summary>A time and the hook entries invoked at it.</summary>
internal sealed record SignalKey(double Time, SignalEntry[] Entries);

/// <summary>One hook entry of a signal: its target's scene path and where it is written.</summary>
internal sealed record SignalEntry(string TargetPath, HookEntryPlan Call, int Line, int Column);
