using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// Poses a character with a clip during each of its clips' stretches. Timelines advance after the
/// animators in the frame (<see cref="EngineSchedule"/>), so the clip's pose is the one shown; the
/// character's animator should still have no controller meanwhile (cutscene mode takes it away),
/// or its state machine keeps running, and moving the figure by root motion, underneath.
/// </summary>
public sealed class AnimationTrack : TimelineTrack
{
    // Runs walk the array itself: no enumerator each frame.
    private readonly AnimationTrackClip[] _clips;

    internal AnimationTrack(string targetPath, TrackSpot spot, AnimationTrackClip[] clips) : base(targetPath, spot) => _clips = clips;

    public IReadOnlyList<AnimationTrackClip> Clips => _clips;

    internal override void ListTargets(List<TrackTarget> into) => into.Add(new TrackTarget(TargetPath, typeof(Animator), Line, Column));

    internal override TrackRun? Bind(TimelinePlayer player) =>
        player.FindTarget(TargetPath, Line, typeof(Animator)) is { } target ? new Run(this, target.GetComponent<Animator>()!) : null;

    private sealed class Run(AnimationTrack track, Animator animator) : TrackRun
    {
        public override void Evaluate(double previous, double time)
        {
            if (animator.IsDestroyed) return;
            foreach (var clip in track._clips)
            {
                if (!clip.Range.Contains(time) && time != clip.Range.End) continue;
                animator.SampleClip(clip.Clip, (float)((time - clip.Range.Start) * clip.Speed));
                return;
            }
        }
    }
}

/// <summary>A clip of an animation track: when it plays, what, and how fast.</summary>
public sealed record AnimationTrackClip(TimeRange Range, AnimationClip Clip, double Speed);
