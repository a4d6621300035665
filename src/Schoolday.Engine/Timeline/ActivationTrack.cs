using Schoolday.Engine.Core;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// Keeps an object active exactly inside its clips while the timeline plays, and gives it back
/// the active flag it had before when the play ends. A cutscene ends this way: its track turns
/// the object that stands for the cutscene off near the end.
/// </summary>
public sealed class ActivationTrack : TimelineTrack
{
    // Runs walk the array itself: no enumerator each frame.
    private readonly TimeRange[] _clips;

    internal ActivationTrack(string targetPath, TrackSpot spot, TimeRange[] clips) : base(targetPath, spot) => _clips = clips;

    /// <summary>The stretches in which the object is active, in order.</summary>
    public IReadOnlyList<TimeRange> Clips => _clips;

    internal override void ListTargets(List<TrackTarget> into) => into.Add(new TrackTarget(TargetPath, null, Line, Column));

    internal override TrackRun? Bind(TimelinePlayer player) =>
        player.FindTarget(TargetPath, Line) is { } target ? new Run(this, target) : null;

    private sealed class Run(ActivationTrack track, SceneObject target) : TrackRun
    {
        private readonly bool _before = target.ActiveSelf;

        public override void Evaluate(double previous, double time)
        {
            bool inside = false;
            foreach (var clip in track._clips) inside |= clip.Contains(time);
            target.SetActive(inside);
        }

        public override void End()
        {
            if (!target.IsDestroyed) target.SetActive(_before);
        }
    }
}

/// <summary>A stretch of a timeline from <see cref="Start"/> up to (not including) <see cref="End"/>, in seconds.</summary>
public readonly record struct TimeRange(double Start, double End)
{
    public bool Contains(double time) => time >= Start && time < End;
}
