using System.Runtime.CompilerServices;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Timeline;

/// <summary>
/// An authored sequence (content/timelines/*.yaml): a duration and tracks that drive objects of
/// one scene, named by their scene paths. A timeline player plays it from its start.
/// </summary>
[ContentFiles("timelines", "*.yaml")]
public sealed class TimelineAsset : Asset
{
    // The scenes validate read for the timelines of one content folder, each once.
    private static readonly ConditionalWeakTable<ContentLibrary, Dictionary<string, ScenePlan?>> ScenesChecked = new();

    internal TimelineAsset(string scene, double duration, TimelineTrack[] tracks)
    {
        Scene = scene;
        Duration = duration;
        Tracks = tracks;
    }

    /// <summary>The scene whose objects the tracks name.</summary>
    public string Scene { get; }

    /// <summary>Length in seconds.</summary>
    public double Duration { get; }

    public IReadOnlyList<TimelineTrack> Tracks { get; }

    /// <summary>Reads a timeline file; throws <see cref="ContentException"/> with every error in it.</summary>
    public static TimelineAsset FromFile(string fullPath, ContentLibrary content) => TimelineReader.Read(fullPath, content);

    /// <summary>validate's check of a timeline file: <see cref="Check"/> against the scene it names.</summary>
    public static void Validate(ContentLibrary content, string contentPath)
    {
        var known = ScenesChecked.GetOrCreateValue(content);
        Check(content, contentPath, scene =>
        {
            if (known.TryGetValue(scene, out var plan)) return plan;
            try
            {
                plan = ScenePlan.Read(content.FullPath(ContentLibrary.ScenePath(scene)), content);
            }
            catch (Exception e) when (e is ContentException or IOException or ArgumentException)
            {
                plan = null;
            }
            return known[scene] = plan;
        });
    }

    /// <summary>
    /// The content check of a timeline file: the file itself, then every object its tracks name
    /// against the scene it declares (each error at the line that names the object).
    /// </summary>
    internal static void Check(ContentLibrary content, string contentPath, Func<string, ScenePlan?> sceneOf)
    {
        // The tracks that read well are checked against the scene too, so one pass lists everything.
        var full = content.FullPath(contentPath);
        var timeline = TimelineReader.Read(full, content, out var fileErrors);
        var errors = new List<ContentError>(fileErrors);
        // Without a readable scene, its own check lists its errors.
        if (timeline is not null && sceneOf(timeline.Scene) is { } plan) CheckTargets(timeline, plan, content.DisplayPath(full), errors);
        if (errors.Count > 0) throw new ContentException(errors);
    }

    private static void CheckTargets(TimelineAsset timeline, ScenePlan plan, string file, List<ContentError> errors)
    {
        var targets = new List<TrackTarget>();
        foreach (var track in timeline.Tracks) track.ListTargets(targets);
        foreach (var target in targets)
        {
            var obj = plan.FindObject(target.Path);
            if (obj is null)
                errors.Add(new ContentError(file, target.Line, target.Column, "", $"no object at path '{target.Path}' in scene {timeline.Scene}"));
            else if (target.Component is { } type && obj.FindComponent(type) is null)
                errors.Add(new ContentError(file, target.Line, target.Column, "", $"'{target.Path}' in scene {timeline.Scene} has no {type.Name} component"));
        }
    }
}
