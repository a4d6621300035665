using Schoolday.Engine.Core;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// Plays a timeline asset: from its start, advancing in the animation phase by scaled time,
/// until its duration; the current time can be set while it plays (a skip). Each play binds the
/// tracks to the world's objects; a track whose object is missing is logged and left out.
/// </summary>
public sealed class TimelinePlayer : Behaviour
{
    /// <summary>The asset <see cref="Play()"/> plays.</summary>
    public TimelineAsset? playableAsset;

    /// <summary>Play <see cref="playableAsset"/> on the first frame.</summary>
    public bool playOnAwake;

    private TrackRun[] _runs = [];
    private double _time;
    private double _previous;
    private bool _jumped;
    private TimelineSystem? _system;

    /// <summary>True from a play until the timeline reaches its end or is stopped.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Length of the asset in seconds (0 without one).</summary>
    public double Duration => playableAsset?.Duration ?? 0;

    /// <summary>
    /// The play position in seconds. Setting it jumps there (clamped to the timeline): signals in
    /// between do not fire, and the stretch from there to the end plays as usual.
    /// </summary>
    public double CurrentTime
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0, Duration);
            _jumped = true;
        }
    }

    protected internal override void OnEnable()
    {
        _system = World.GetSystem<TimelineSystem>();
        _system.Add(this);
    }

    protected internal override void OnDisable() => _system?.Remove(this);

    protected internal override void OnFirstFrame()
    {
        if (playOnAwake && playableAsset is not null) Play();
    }

    /// <summary>Plays <paramref name="asset"/> from its start (it becomes <see cref="playableAsset"/>).</summary>
    public void Play(TimelineAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Stop();
        playableAsset = asset;
        Play();
    }

    /// <summary>Plays <see cref="playableAsset"/> from its start; what is playing stops first.</summary>
    public void Play()
    {
        Stop();
        if (playableAsset is null)
        {
            World.Log.Error($"TimelinePlayer on '{SceneObject.Path}' has no timeline to play");
            return;
        }
        var runs = new List<TrackRun>(playableAsset.Tracks.Count);
        foreach (var track in playableAsset.Tracks)
        {
            if (track.Bind(this) is { } run) runs.Add(run);
        }
        _runs = runs.ToArray();
        _time = 0;
        _previous = -1;
        _jumped = false;
        IsPlaying = true;
        Evaluate();
    }

    /// <summary>Ends the play at once; activation tracks give their objects back their earlier state.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        var runs = _runs;
        _runs = [];
        foreach (var run in runs) run.End();
    }

    /// <summary>The animation phase: moves the play on by scaled time.</summary>
    internal void Advance(float deltaTime)
    {
        if (!IsPlaying) return;
        _time = Math.Min(_time + deltaTime, Duration);
        Evaluate();
        if (_time >= Duration) Stop();
    }

    private void Evaluate()
    {
        if (_jumped)
        {
            _previous = _time;
            _jumped = false;
        }
        var runs = _runs;
        for (int i = 0; i < runs.Length && IsPlaying; i++)
        {
            try
            {
                runs[i].Evaluate(_previous, _time);
            }
            catch (Exception e)
            {
                World.Log.Exception(e, $"{this} track {i}");
            }
        }
        _previous = _time;
    }

    /// <summary>The object at a scene path for a track; null after logging which track misses it.</summary>
    internal SceneObject? FindTarget(string path, int line, Type? component = null)
    {
        var target = World.FindByPath(path);
        string? problem = target is null ? "no object at that path"
            : component is not null && target.GetComponent(component) is null ? $"it has no {component.Name}"
            : null;
        if (problem is null) return target;
        World.Log.Error($"Timeline '{playableAsset}' (line {line}) names '{path}', but {problem}: that part is left out");
        return null;
    }
}
