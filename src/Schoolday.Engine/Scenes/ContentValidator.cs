using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Timeline;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Checks every content file of a content folder by the kind of file it is (scenes, prefabs, and
/// whatever kinds are added) and collects every error of every file, each listed once.
/// </summary>
public sealed class ContentValidator
{
    private readonly List<(string Folder, string Pattern, Action<ContentLibrary, string> Check)> _kinds = new();

    /// <summary>A validator for the scene list, scenes, prefabs and the layer names.</summary>
    public static ContentValidator Standard()
    {
        var validator = new ContentValidator();
        validator.AddKind("", "layers.yaml", static (content, path) => LayerTable.Load(content.FullPath(path), content.DisplayPath(content.FullPath(path))));
        validator.AddKind("scenes", SceneRegistry.FileName, (content, _) => SceneRegistry.Load(content));
        validator.AddKind("scenes", "*.yaml", (content, path) =>
        {
            if (Path.GetFileName(path) != SceneRegistry.FileName) ScenePlan.Read(content.FullPath(path), content);
        });
        validator.AddAssetKind<Prefab>("prefabs", "*.yaml");
        validator.AddListedKind("animation", "*.controller.yaml", AnimatorController.Validate);
        validator.AddListedKind("animation", "*.clip.yaml", AnimationClip.Validate);
        validator.AddKind("timelines", "*.yaml", TimelineCheck());
        return validator;
    }

    // Timelines name objects of their scene; each scene is read once per content folder checked.
    private static Action<ContentLibrary, string> TimelineCheck()
    {
        var scenes = new System.Runtime.CompilerServices.ConditionalWeakTable<ContentLibrary, Dictionary<string, ScenePlan?>>();
        return (content, path) =>
        {
            var known = scenes.GetOrCreateValue(content);
            TimelineAsset.Check(content, path, scene =>
            {
                if (known.TryGetValue(scene, out var plan)) return plan;
                try
                {
                    plan = ScenePlan.Read(content.FullPath("scenes/" + scene + ".yaml"), content);
                }
                catch (Exception e) when (e is ContentException or IOException or ArgumentException)
                {
                    plan = null;
                }
                return known[scene] = plan;
            });
        };
    }

    /// <summary>Adds a kind whose check lists its problems as "file:line: message" lines.</summary>
    public void AddListedKind(string folder, string pattern, Func<string, IReadOnlyList<string>> problems) =>
        AddKind(folder, pattern, (content, path) =>
        {
            var lines = problems(content.FullPath(path));
            if (lines.Count > 0) throw new ContentException(lines.Select(line => ParseProblem(content, path, line)).ToList());
        });

    // "file:line: message" keeps its file and line; anything else is reported against the checked file's first line.
    private static ContentError ParseProblem(ContentLibrary content, string checkedPath, string line)
    {
        var parts = line.Split(':', 3);
        if (parts.Length == 3 && int.TryParse(parts[1], out int number))
        {
            var file = Path.IsPathRooted(parts[0]) ? parts[0] : Path.Combine(Path.GetDirectoryName(content.FullPath(checkedPath))!, parts[0]);
            return new ContentError(content.DisplayPath(file), number, 1, "", parts[2].Trim());
        }
        return new ContentError(content.DisplayPath(content.FullPath(checkedPath)), 1, 1, "", line);
    }

    /// <summary>Adds a kind: files matching <paramref name="pattern"/> in a folder (recursively) are checked; the check throws on errors.</summary>
    public void AddKind(string folder, string pattern, Action<ContentLibrary, string> check) => _kinds.Add((folder, pattern, check));

    /// <summary>Adds a kind whose files load as assets of type T.</summary>
    public void AddAssetKind<T>(string folder, string pattern) where T : Asset =>
        AddKind(folder, pattern, (content, path) => content.Load<T>(path));

    /// <summary>Every error in the content folder, in file order.</summary>
    public List<ContentError> Validate(string contentRoot)
    {
        var content = new ContentLibrary(contentRoot);
        var errors = new List<ContentError>();
        var seen = new HashSet<ContentError>();
        if (!Directory.Exists(content.Root))
        {
            errors.Add(new ContentError(contentRoot, 0, 0, "", "the content folder does not exist"));
            return errors;
        }
        foreach (var (folder, pattern, check) in _kinds)
        {
            var dir = Path.Combine(content.Root, folder);
            if (!Directory.Exists(dir)) continue;
            var option = folder.Length == 0 ? SearchOption.TopDirectoryOnly : SearchOption.AllDirectories;
            foreach (var full in Directory.GetFiles(dir, pattern, option).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(content.Root, full).Replace('\\', '/');
                foreach (var error in Check(content, relative, full, check))
                {
                    if (seen.Add(error)) errors.Add(error);
                }
            }
        }
        return errors;
    }

    private static IEnumerable<ContentError> Check(ContentLibrary content, string relative, string full, Action<ContentLibrary, string> check)
    {
        try
        {
            check(content, relative);
            return [];
        }
        catch (ContentException e)
        {
            return e.Errors;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or InvalidCastException)
        {
            return [new ContentError(content.DisplayPath(full), 1, 1, "", e.Message)];
        }
    }
}
