using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Timeline;

/// <summary>Plays sounds once on an object's audio source when the timeline reaches their start.</summary>
public sealed class AudioTrack : TimelineTrack
{
    // Runs walk the array itself: no enumerator each frame.
    private readonly AudioTrackClip[] _clips;

    internal AudioTrack(string targetPath, TrackSpot spot, AudioTrackClip[] clips) : base(targetPath, spot) => _clips = clips;

    public IReadOnlyList<AudioTrackClip> Clips => _clips;

    internal override void ListTargets(List<TrackTarget> into) => into.Add(new TrackTarget(TargetPath, typeof(AudioSource), Line, Column));

    internal override TrackRun? Bind(TimelinePlayer player) =>
        player.FindTarget(TargetPath, Line, typeof(AudioSource)) is { } target ? new Run(this, target.GetComponent<AudioSource>()!) : null;

    private sealed class Run(AudioTrack track, AudioSource source) : TrackRun
    {
        public override void Evaluate(double previous, double time)
        {
            if (!source.IsActiveAndEnabled) return;
            foreach (var clip in track._clips)
            {
                if (clip.Start > previous && clip.Start <= time) source.PlayOneShot(clip.Clip, clip.Volume);
            }
        }
    }
}

/// <summary>A sound of an audio track: when it starts, what, and how loud (0 to 1).</summary>
public sealed record AudioTrackClip(double Start, AudioClip Clip, float Volume);
