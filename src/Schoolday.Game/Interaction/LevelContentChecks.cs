using Schoolday.Engine.Scenes;
using Schoolday.Engine.Timeline;

namespace Schoolday.Game.Interaction;

/// <summary>
/// What validate checks beyond the files themselves: that every cutscene and puzzle a scene
/// wires up can finish, so that no level is left impossible by content that reads well.
/// </summary>
public static class LevelContentChecks
{
    public static void AddTo(ContentValidator validator)
    {
        ArgumentNullException.ThrowIfNull(validator);
        validator.AddSceneCheck(Cutscenes);
        validator.AddSceneCheck(Puzzles);
    }

    // A cutscene ends when an activation track turns off the object that stands for it (the one
    // with TimelineEvents): without such a track the level waits for ever.
    private static IEnumerable<SceneProblem> Cutscenes(SceneView scene)
    {
        foreach (var manager in scene.ComponentsOf(typeof(TimelineManager)))
        {
            if (!manager.TryField(nameof(TimelineManager.Custscens), out var listed) || listed is not object?[] timelines) continue;
            for (int i = 0; i < timelines.Length; i++)
            {
                if (timelines[i] is TimelineAsset timeline && EndProblem(scene, timeline) is { } problem)
                    yield return new SceneProblem(manager, $"cutscene {i} ({(Cutscene)i}, {timeline.ContentPath}) {problem}");
            }
        }
        foreach (var controller in scene.ComponentsOf(typeof(TimelineController)))
        {
            if (controller.TryField(nameof(TimelineController.OverideThisTimeline), out var own) && own is TimelineAsset timeline
                && EndProblem(scene, timeline) is { } problem)
                yield return new SceneProblem(controller, $"its timeline {timeline.ContentPath} {problem}");
        }
    }

    private static string? EndProblem(SceneView scene, TimelineAsset timeline)
    {
        // A timeline of another scene is checked against that scene's objects by its own file's check.
        if (timeline.Scene != scene.Name) return null;
        foreach (var track in timeline.Tracks)
        {
            if (track is ActivationTrack && scene.Find(track.TargetPath) is { } target && target.Has(typeof(TimelineEvents))) return null;
        }
        return "has no activation track on an object with TimelineEvents, so it never ends";
    }

    // The puzzle completes when as many pieces as it counts are dropped, each in its own slot.
    private static IEnumerable<SceneProblem> Puzzles(SceneView scene)
    {
        foreach (var manager in scene.ComponentsOf(typeof(PuzzleManager)))
        {
            int total = manager.TryField(nameof(PuzzleManager.TotalPuzzlePieces), out var count) && count is int n ? n : PuzzleManager.DefaultPieces;
            if (total < 1)
            {
                yield return new SceneProblem(manager, $"'TotalPuzzlePieces' is {total}; a puzzle needs at least one piece to complete");
                continue;
            }
            if (!manager.TryField(nameof(PuzzleManager.PuzzleContainer), out var found) || found is not ObjectView container) continue;
            if (!container.Children.Any()) yield return new SceneProblem(manager, $"'{container.Path}' holds no puzzle");
            foreach (var puzzle in container.Children)
            {
                var pieces = puzzle.Children.Select(c => c.Component(typeof(Dragger))).OfType<ComponentView>().ToList();
                if (pieces.Count != total)
                    yield return new SceneProblem(manager, $"puzzle '{puzzle.Path}' has {pieces.Count} pieces, but 'TotalPuzzlePieces' is {total}");
                var slots = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var piece in pieces)
                {
                    if (!piece.TryField(nameof(Dragger.DropeZone), out var zone) || zone is not ObjectView slot)
                    {
                        yield return new SceneProblem(piece, "the piece has no 'DropeZone', so it can never be placed");
                        continue;
                    }
                    if (slots.TryGetValue(slot.Path, out var other))
                        yield return new SceneProblem(piece, $"the piece's 'DropeZone' '{slot.Path}' is also that of '{other}'; a slot takes one piece");
                    else slots[slot.Path] = piece.Object.Path;
                }
            }
        }
    }
}
