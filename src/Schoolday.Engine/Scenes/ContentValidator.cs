using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Checks every content file of a content folder by the kind of file it is and collects every
/// error of every file, each listed once. Asset kinds register themselves with
/// <see cref="ContentFilesAttribute"/> (and a static <c>Validate(ContentLibrary, string)</c> when
/// reading the file is not check enough), which the catalogues written at build time hold; the
/// files that are not assets (the scene list, scenes, layers, settings) are added here.
/// </summary>
public sealed class ContentValidator
{
    private readonly List<(string Folder, string Pattern, Action<ContentLibrary, string> Check)> _kinds = new();
    private readonly List<Func<SceneView, IEnumerable<SceneProblem>>> _sceneChecks = new();

    /// <summary>A validator for every kind of content file the game reads.</summary>
    public static ContentValidator Standard()
    {
        var validator = new ContentValidator();
        validator.AddKind("", "layers.yaml", static (content, path) => LayerTable.Load(content.FullPath(path), content.DisplayPath(content.FullPath(path))));
        validator.AddKind("", DeploymentSettings.FileName, static (content, path) => DeploymentSettings.Check(content.FullPath(path), content.DisplayPath(content.FullPath(path))));
        validator.AddKind("scenes", SceneRegistry.FileName, static (content, _) => SceneRegistry.Load(content));
        validator.AddKind("scenes", "*.yaml", (content, path) =>
        {
            if (Path.GetFileName(path) != SceneRegistry.FileName) validator.CheckScene(content, path);
        });
        // The asset kinds of the engine and of every assembly built on it that registered its catalogue (the game's).
        foreach (var kind in ComponentCatalog.All(SceneTypeKind.Asset).Where(k => !k.Type.IsAbstract).OrderBy(k => k.Name, StringComparer.Ordinal))
        {
            var type = kind.Type;
            foreach (var (folder, pattern) in kind.Files)
            {
                // A file a scene already used was checked as what the scene needs (a texture as a sprite, say).
                validator.AddKind(folder, pattern, kind.Validate ?? ((content, path) => { if (!content.HasRead(path)) content.Load(type, path); }));
            }
        }
        return validator;
    }

    /// <summary>Adds a check of every scene that reads well (the game's rules of what makes a level finishable).</summary>
    public void AddSceneCheck(Func<SceneView, IEnumerable<SceneProblem>> check) => _sceneChecks.Add(check);

    private void CheckScene(ContentLibrary content, string path)
    {
        var full = content.FullPath(path);
        var plan = ScenePlan.Read(full, content);
        var view = new SceneView(plan);
        var file = content.DisplayPath(full);
        var errors = _sceneChecks.SelectMany(check => check(view))
            .Select(p => new ContentError(file, p.At.Line, p.At.Column, p.At.Object.Path, p.Message)).ToList();
        if (errors.Count > 0) throw new ContentException(errors);
    }

    /// <summary>Adds a kind: files matching <paramref name="pattern"/> in a folder (recursively; "" is the top only) are checked; the check throws on errors.</summary>
    public void AddKind(string folder, string pattern, Action<ContentLibrary, string> check) => _kinds.Add((folder, pattern, check));

    /// <summary>Every error in the content folder, in file order; the scene plans read are kept in <paramref name="plans"/> when given.</summary>
    public List<ContentError> Validate(string contentRoot, PlanCache? plans = null)
    {
        var content = new ContentLibrary(contentRoot) { PlanCache = plans };
        var errors = new List<ContentError>();
        var seen = new HashSet<ContentError>();
        if (!Directory.Exists(content.Root))
        {
            errors.Add(new ContentError(contentRoot, 0, 0, "", "the content folder does not exist"));
            return errors;
        }
        int checkedFiles = 0;
        foreach (var (folder, pattern, check) in _kinds)
        {
            var dir = Path.Combine(content.Root, folder);
            if (!Directory.Exists(dir)) continue;
            var option = folder.Length == 0 ? SearchOption.TopDirectoryOnly : SearchOption.AllDirectories;
            foreach (var full in Directory.GetFiles(dir, pattern, option).Order(StringComparer.Ordinal))
            {
                checkedFiles++;
                var relative = Path.GetRelativePath(content.Root, full).Replace('\\', '/');
                foreach (var error in Check(content, relative, full, check))
                {
                    if (seen.Add(error)) errors.Add(error);
                }
            }
        }
        if (checkedFiles == 0)
            errors.Add(new ContentError(contentRoot, 0, 0, "", "found no content here (no scenes/, prefabs/, animation/, layers.yaml or settings.yaml)"));
        return errors;
    }

    /// <summary>
    /// The errors of one file (a content path such as "scenes/GamePlay.yaml"), checked as every
    /// kind it belongs to, with a fresh read of everything it uses.
    /// </summary>
    public List<ContentError> ValidateFile(string contentRoot, string contentPath)
    {
        var content = new ContentLibrary(contentRoot);
        var full = content.FullPath(contentPath);
        var folder = Path.GetDirectoryName(contentPath)?.Replace('\\', '/') ?? "";
        var name = Path.GetFileName(contentPath);
        var errors = new List<ContentError>();
        foreach (var (kindFolder, pattern, check) in _kinds)
        {
            bool inFolder = kindFolder.Length == 0 ? folder.Length == 0 : folder == kindFolder || folder.StartsWith(kindFolder + "/", StringComparison.Ordinal);
            if (!inFolder || !System.IO.Enumeration.FileSystemName.MatchesSimpleExpression(pattern, name)) continue;
            foreach (var error in Check(content, contentPath, full, check))
            {
                if (!errors.Contains(error)) errors.Add(error);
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
        catch (FileNotFoundException)
        {
            return [new ContentError(content.DisplayPath(full), 1, 1, "", "the file cannot be opened")];
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or InvalidCastException)
        {
            return [new ContentError(content.DisplayPath(full), 1, 1, "", e.Message)];
        }
    }
}
