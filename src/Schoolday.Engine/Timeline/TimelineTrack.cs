using Schoolday.Engine.Core;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// One track of a timeline: what it drives (an object named by its scene path) and when. A
/// track is shared data; playing it binds it to the playing world's objects.
/// </summary>
public abstract class TimelineTrack
{
    private protected TimelineTrack(string targetPath, TrackSpot spot)
    {
        TargetPath = targetPath;
        Line = spot.Line;
        Column = spot.Column;
    }

    /// <summary>The scene path of the object the track drives ("" for signal tracks, whose keys name their own).</summary>
    public string TargetPath { get; }

    /// <summary>Where the track names its object in its file (the track itself for signal tracks).</summary>
    public int Line { get; }

    internal int Column { get; }

    /// <summary>The objects the track needs, with the component each must carry, for content checks.</summary>
    internal abstract void ListTargets(List<TrackTarget> into);

    /// <summary>The track bound to the player's world; null (after logging why) when a target is missing.</summary>
    internal abstract TrackRun? Bind(TimelinePlayer player);
}

/// <summary>A place in a timeline file.</summary>
internal readonly record struct TrackSpot(int Line, int Column);

/// <summary>An object a track names: its path, the component it must have (null: any object) and where it is named.</summary>
internal readonly record struct TrackTarget(string Path, Type? Component, int Line, int Column);

/// <summary>A track bound to live objects for one play of its timeline.</summary>
internal abstract class TrackRun
{
    /// <summary>Applies the track at <paramref name="time"/>; things keyed after <paramref name="previous"/> and up to it fire.</summary>
    public abstract void Evaluate(double previous, double time);

    /// <summary>The play ended or stopped.</summary>
    public virtual void End() { }
}
