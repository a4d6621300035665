
/*
 * Turns the build's scene list into an ordered table that maps scene names to build indexes and
 * back. Load is the way in: it parses the list, checks it entry by entry and collects the errors
 * on the parsed file, then throws them together, so an instance exists only when the whole list
 * passed. Afterwards the lookups work on that list alone, answering an unknown name with -1 and an
 * index out of range with null instead of throwing.
 */
namespace Schoolday.Engine.Scenes;

/// <summary>The scenes of the build in order, from content/scenes/build.yaml (<c>scenes: [Splash, MainMenu, ...]</c>); index 0 starts the game.</summary>
public sealed class SceneRegistry
{
    public const string FileName = "build.yaml";

    private readonly List<string> _names;

    private SceneRegistry(List<string> names) => _names = names;

    public IReadOnlyList<string> Names => _names;

    public int Count => _names.Count;

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name) => _names.IndexOf(name);

    /// <summary>The scene name at a build index, or null.</summary>
    public string? NameAt(int buildIndex) => (uint)buildIndex < (uint)_names.Count ? _names[buildIndex] : null;

    /// <summary>
    /// Null when the content library refuses the path with an ArgumentException, so that Load can
    /// report a bad name at its place in the list instead of stopping there.
    /// </summary>
    private static string? SceneFile(ContentLibrary content, string name)
    {
        try
        {
            return content.FullPath(ContentLibrary.ScenePath(name));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Reads scenes/build.yaml of a content folder; every listed scene must have its file.</summary>
    public static SceneRegistry Load(ContentLibrary content)
    {
        var path = Path.Combine(content.Root, "scenes", FileName);
        var display = content.DisplayPath(path);
        // Nothing is parsed yet that could collect errors, so this one is made by hand and thrown
        // at once.
        if (!File.Exists(path)) throw new ContentException([new ContentError(display, 1, 1, "", "the scene list is missing")]);
        var file = YamlFile.Parse(path, display);
        var names = new List<string>();
        if (file.Root is not null && file.Mapping(file.Root, "", "the scene list") is { } top)
        {
            file.CheckKeys(top, "", "the scene list", "scenes");
            if (YamlFile.Get(top, "scenes") is { } node && file.Sequence(node, "", "'scenes'") is { } seq)
            {
                foreach (var item in seq.Children)
                {
                    if (file.Text(item, "", "a scene name") is not { } name) continue;
                    // Compares with the names accepted so far. Keeping them unique is what makes
                    // IndexOf and NameAt each other's inverse.
                    if (names.Contains(name)) file.Error(item, "", $"scene '{name}' is listed twice");
                    else if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || SceneFile(content, name) is not { } scene)
                        file.Error(item, "", $"'{name}' is not a scene name (a file name in scenes/ without '.yaml')");
                    else if (!File.Exists(scene))
                        file.Error(item, "", $"scene '{name}' has no file scenes/{name}.yaml");
                    else names.Add(name);
                }
            }
            else if (YamlFile.Get(top, "scenes") is null) file.Error(top, "", "the scene list needs 'scenes'");
        }
        // A file without a root and an empty 'scenes' list both get here without an error. The
        // first has no node to point at, so an empty scalar is made to carry the position.
        if (names.Count == 0 && !file.HasErrors) file.Error(file.Root ?? new ContentScalar("", true, 1, 1), "", "the scene list is empty");
        if (file.HasErrors) throw new ContentException(file.Errors);
        return new SceneRegistry(names);
    }
}
