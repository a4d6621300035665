/*
 * Turns a timeline's YAML into a TimelineAsset while gathering errors in the YamlFile, so one pass
 * can list problems from several tracks. Control goes from Read to ReadTop, then ReadTrack for
 * each track, then Items, which runs the entry reader that fits the track's kind. A null result
 * means that piece is unusable: a bad entry costs its whole track, but sibling entries and tracks
 * are still read. ReadTop must settle the duration before it reads tracks, because Time checks
 * entries against it.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Timeline;

/// <summary>Reads a timeline file, reporting every problem with its line, as the scene reader does.</summary>
internal sealed class TimelineReader
{
    private static readonly string[] TopKeys = ["scene", "duration", "tracks"];
    /// <summary>
    /// Used only for the hint about an unknown kind. ReadTrack's switch has its own literals, so a
    /// new kind has to be added in both places.
    /// </summary>
    private static readonly string[] Kinds = ["activation", "transform", "animation", "audio", "signal", "expression"];

    private readonly YamlFile _file;
    private readonly ValueReader _values;
    /// <summary>
    /// Stays 0 until ReadTop accepts a duration. Time then leaves out its upper bound, and ReadTop
    /// returns no asset.
    /// </summary>
    private double _duration;

    private TimelineReader(YamlFile file, ContentLibrary content)
    {
        _file = file;
        _values = new ValueReader(file, content, static _ => null);
    }

    /// <summary>
    /// The strict form: one error anywhere throws, even when a usable asset came out.
    /// TimelineAsset.Check uses the overload with the errors instead, so that it can go on to
    /// compare the surviving tracks with the scene.
    /// </summary>
    public static TimelineAsset Read(string fullPath, ContentLibrary content)
    {
        var asset = Read(fullPath, content, out var errors);
        if (errors.Count > 0 || asset is null) throw new ContentException(errors);
        return asset;
    }

    /// <summary>The timeline with the tracks that read well (null without a scene or duration), and every error.</summary>
    public static TimelineAsset? Read(string fullPath, ContentLibrary content, out IReadOnlyList<ContentError> errors)
    {
        var file = content.ReadYaml(fullPath);
        var reader = new TimelineReader(file, content);
        var asset = file.Root is not null && file.Mapping(file.Root, "", "a timeline file") is { } top ? reader.ReadTop(top) : null;
        // Taken after ReadTop has run, since the reading is what adds most of the errors.
        errors = file.Errors;
        return asset;
    }

    private TimelineAsset? ReadTop(ContentMap top)
    {
        _file.CheckKeys(top, "", "a timeline file", TopKeys);
        var scene = Required(top, "scene") is { } sceneNode ? _file.Text(sceneNode, "", "'scene'") : null;
        if (Required(top, "duration") is { } durationNode)
        {
            var duration = Number(durationNode, "'duration'");
            // NaN fails both comparisons and so is reported below. A null was already reported by
            // Number and must not be reported twice.
            if (duration is > 0 and <= ContentLimits.MaxTimelineSeconds) _duration = duration.Value;
            else if (duration is not null)
                _file.Error(durationNode, "", $"'duration' must be more than 0 and at most {ContentLimits.MaxTimelineSeconds} seconds, got {duration}");
        }
        // Tracks are read even when the scene or duration failed, so their errors appear in the
        // same pass.
        var tracks = new List<TimelineTrack>();
        if (Required(top, "tracks") is { } tracksNode && _file.Sequence(tracksNode, "", "'tracks'") is { } list)
        {
            foreach (var item in list.Children)
            {
                if (ReadTrack(item) is { } track) tracks.Add(track);
            }
        }
        return scene is null || _duration <= 0 ? null : new TimelineAsset(scene, _duration, tracks.ToArray());
    }

    private TimelineTrack? ReadTrack(ContentNode node)
    {
        if (_file.Mapping(node, "", "a track") is not { } map) return null;
        if (Required(map, "kind") is not { } kindNode || _file.Text(kindNode, "", "'kind'") is not { } kind) return null;
        // Later messages about a missing object point at the target's own line. A track without
        // that key, such as a signal track, falls back to the position of the track itself.
        var named = YamlFile.Get(map, "target") ?? node;
        var spot = new TrackSpot((int)named.Line, (int)named.Column);
        switch (kind)
        {
            // Each case lists the keys its kind allows before reading them, so a new key must be
            // added to that list or it counts as unknown.
            case "activation":
                _file.CheckKeys(map, "", "an activation track", "kind", "target", "clips");
                return Target(map) is { } a && Items<TimeRange>(map, "clips", ReadRange) is { } ranges ? new ActivationTrack(a, spot, ranges) : null;
            case "transform":
                _file.CheckKeys(map, "", "a transform track", "kind", "target", "relativeTo", "keys");
                var relativeTo = YamlFile.Get(map, "relativeTo") is { } r ? _file.Text(r, "", "'relativeTo'") : null;
                return Target(map) is { } t && Items<TransformKey>(map, "keys", ReadTransformKey) is { } keys ? new TransformTrack(t, spot, keys, relativeTo) : null;
            case "animation":
                _file.CheckKeys(map, "", "an animation track", "kind", "target", "clips");
                return Target(map) is { } n && Items<AnimationTrackClip>(map, "clips", ReadAnimationClip) is { } clips ? new AnimationTrack(n, spot, clips) : null;
            case "audio":
                _file.CheckKeys(map, "", "an audio track", "kind", "target", "clips");
                return Target(map) is { } s && Items<AudioTrackClip>(map, "clips", ReadAudioClip) is { } sounds ? new AudioTrack(s, spot, sounds) : null;
            case "signal":
                _file.CheckKeys(map, "", "a signal track", "kind", "keys");
                return Items<SignalKey>(map, "keys", ReadSignalKey) is { } signals ? new SignalTrack(spot, signals) : null;
            case "expression":
                _file.CheckKeys(map, "", "an expression track", "kind", "target", "keys");
                return Target(map) is { } f && Items<ExpressionKey>(map, "keys", ReadExpressionKey) is { } faces ? new ExpressionTrack(f, spot, faces) : null;
            default:
                var hint = EditDistance.Suggest(kind, Kinds) is { } near ? $"did you mean '{near}'?" : "expected one of " + string.Join(", ", Kinds);
                _file.Error(kindNode, "", $"unknown track kind '{kind}'; {hint}");
                return null;
        }
    }

    private string? Target(ContentMap map) =>
        Required(map, "target") is { } node && _file.Text(node, "", "'target'") is { Length: > 0 } path ? path : null;

    /// <summary>A non-empty list of items in time order; null after errors.</summary>
    private T[]? Items<T>(ContentMap map, string key, Func<ContentMap, object?> read)
    {
        if (Required(map, key) is not { } node || _file.Sequence(node, "", $"'{key}'") is not { } seq) return null;
        if (seq.Children.Count == 0)
        {
            _file.Error(node, "", $"'{key}' needs at least one entry");
            return null;
        }
        var items = new List<T>(seq.Children.Count);
        bool ok = true;
        // Lets the first entry start anywhere. Equal starts pass, since only a smaller one is
        // reported: 2, 5, 5 is in order, while 2, 5, 3 reports the third entry.
        double last = double.NegativeInfinity;
        foreach (var child in seq.Children)
        {
            if (_file.Mapping(child, "", $"an entry of '{key}'") is not { } entry || read(entry) is not { } item)
            {
                // The loop goes on after a failure so later entries are checked too; the flag then
                // makes the whole list null at the end.
                ok = false;
                continue;
            }
            double at = StartOf(item);
            // An entry out of order is reported but kept, so the track still exists for the check
            // against the scene. The strict Read throws because of the error.
            if (at < last) _file.Error(child, "", $"the entries of '{key}' must be in time order");
            last = at;
            // Unboxes the entry, so the read delegate must return exactly T; another type would
            // throw here.
            items.Add((T)item);
        }
        return ok ? items.ToArray() : null;
    }

    /// <summary>
    /// Gives Items the time to order by. A new entry type needs its own arm: through the default,
    /// each of its entries would count as 0 and the order check would never report. Only starts are
    /// compared, so clips may overlap; at 4 s, AnimationTrack shows 0 to 5 rather than 3 to 8
    /// because it takes the first match.
    /// </summary>
    private static double StartOf(object item) => item switch
    {
        TimeRange r => r.Start,
        TransformKey k => k.Time,
        AnimationTrackClip c => c.Range.Start,
        AudioTrackClip s => s.Start,
        SignalKey g => g.Time,
        ExpressionKey f => f.Time,
        _ => 0,
    };

    private object? ReadRange(ContentMap map)
    {
        _file.CheckKeys(map, "", "an activation clip", "start", "end");
        // Boxing an empty TimeRange? gives a plain null, which is what Items tests for.
        return Range(map);
    }

    private TimeRange? Range(ContentMap map)
    {
        // Both ends are read before either is tested, so two bad times give two errors.
        var start = Time(map, "start");
        var end = Time(map, "end");
        if (start is null || end is null) return null;
        // Equal ends are refused as well: TimeRange excludes its end, so such a clip would contain
        // no time at all.
        if (end <= start)
        {
            _file.Error(map, "", $"a clip must end after it starts ({start} to {end})");
            return null;
        }
        return new TimeRange(start.Value, end.Value);
    }

    private object? ReadTransformKey(ContentMap map)
    {
        _file.CheckKeys(map, "", "a transform key", "time", "position", "rotation", "ease");
        var time = Time(map, "time");
        var position = Required(map, "position") is { } p ? Placement(p) : null;
        var rotation = Required(map, "rotation") is { } r ? Constant<Quaternion>(r, "'rotation'") : null;
        // A missing ease means InOut, but one that can't be read gives null and drops the key.
        var ease = YamlFile.Get(map, "ease") is { } e ? Constant<TimelineEase>(e, "'ease'") : TimelineEase.InOut;
        if (time is null || position is null || rotation is null || ease is null) return null;
        return new TransformKey(time.Value, position.Value, rotation.Value, ease.Value);
    }

    private object? ReadAnimationClip(ContentMap map)
    {
        _file.CheckKeys(map, "", "an animation clip", "start", "end", "clip", "speed");
        var range = Range(map);
        var clip = Asset<AnimationClip>(map, "clip");
        var speed = YamlFile.Get(map, "speed") is { } s ? Number(s, "'speed'") : 1.0;
        // A null speed matches neither bound and goes on to the null test below, having been
        // reported by Number.
        if (speed is <= 0 or > MaxSpeed)
        {
            // The node can't be null here: without the key the speed is 1, which is in range.
            _file.Error(YamlFile.Get(map, "speed")!, "", $"'speed' must be more than 0 and at most {MaxSpeed}, got {speed}");
            return null;
        }
        return range is null || clip is null || speed is null ? null : new AnimationTrackClip(range.Value, clip, speed.Value);
    }

    private object? ReadAudioClip(ContentMap map)
    {
        _file.CheckKeys(map, "", "an audio clip", "start", "clip", "volume");
        var start = Time(map, "start");
        var clip = Asset<AudioClip>(map, "clip");
        var volume = YamlFile.Get(map, "volume") is { } v ? Number(v, "'volume'") : 1.0;
        // Both 0 and 1 are accepted. As with speed, an unreadable volume is null and passes this
        // test, to be dropped below.
        if (volume is < 0 or > 1)
        {
            _file.Error(YamlFile.Get(map, "volume")!, "", "'volume' must be from 0 to 1");
            return null;
        }
        return start is null || clip is null || volume is null ? null : new AudioTrackClip(start.Value, clip, (float)volume.Value);
    }

    private object? ReadExpressionKey(ContentMap map)
    {
        _file.CheckKeys(map, "", "an expression key", "time", "face");
        var time = Time(map, "time");
        var face = Required(map, "face") is { } f ? Constant<Animation.FaceExpression>(f, "'face'") : null;
        return time is null || face is null ? null : new ExpressionKey(time.Value, face.Value);
    }

    private object? ReadSignalKey(ContentMap map)
    {
        _file.CheckKeys(map, "", "a signal key", "time", "hook");
        var time = Time(map, "time");
        var entries = Required(map, "hook") is { } hook ? _values.ReadDetachedHook(hook, "'hook'") : null;
        if (time is null || entries is null) return null;
        // Targets stay as paths with their own positions, because objects are only looked up when
        // SignalTrack binds for a play. A missing one can then be reported at its own hook entry.
        var signal = entries.ConvertAll(e => new SignalEntry(e.Target.Value!, e.Call, (int)e.Target.Line, (int)e.Target.Column));
        return new SignalKey(time.Value, signal.ToArray());
    }

    /// <summary>A time inside the timeline: from 0 up to its duration.</summary>
    private double? Time(ContentMap map, string key)
    {
        if (Required(map, key) is not { } node || Number(node, $"'{key}'") is not { } time) return null;
        // Both ends are allowed: with a duration of 10, a key at 10 is accepted and one at 10.5 is
        // not. A key at the very end still fires, since the player evaluates at the duration
        // before it stops. Without an accepted duration only negative times are refused, which
        // avoids an error on every later key.
        if (time < 0 || (_duration > 0 && time > _duration))
        {
            _file.Error(node, "", $"'{key}' {time} is outside the timeline (0 to its duration {_duration})");
            return null;
        }
        return time;
    }

    // A clip played faster than this is over before a frame shows it.
    private const double MaxSpeed = 100;

    private double? Number(ContentNode node, string what) => Constant<double>(node, what);

    private Vector3? Placement(ContentNode node)
    {
        if (Constant<Vector3>(node, "'position'") is not { } position) return null;
        if (ValueReader.IsPlacement(position)) return position;
        _file.Error(node, "", $"'position' {YamlFile.Describe(node)} lies farther than {ContentLimits.MaxCoordinate} m from the origin");
        return null;
    }

    /// <summary>
    /// The struct constraint makes T? a real nullable, so null can stand for failure even where 0
    /// is a valid value. The cast unboxes, so ReadConstant has to supply exactly the type asked
    /// for; a boxed float would not cast to double.
    /// </summary>
    private T? Constant<T>(ContentNode node, string what) where T : struct
    {
        if (ValueReader.ReadConstant(node, typeof(T), out var value, out var expected)) return (T)value!;
        _file.Error(node, "", $"{what} expects {expected}, got {YamlFile.Describe(node)}");
        return null;
    }

    private T? Asset<T>(ContentMap map, string key) where T : Core.Asset
    {
        if (Required(map, key) is not { } node || _file.Text(node, "", $"'{key}'") is not { } path) return null;
        // A load that yields nothing, or an asset of another type, becomes null and the caller
        // drops the entry.
        return _values.LoadAsset(node, "", typeof(T), path) as T;
    }

    /// <summary>
    /// For mandatory keys only; optional ones go through YamlFile.Get directly. The error is placed
    /// at the enclosing map, as a missing key has no position of its own.
    /// </summary>
    private ContentNode? Required(ContentMap map, string key)
    {
        var node = YamlFile.Get(map, key);
        if (node is null) _file.Error(map, "", $"missing '{key}'");
        return node;
    }
}
