using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// A scene file with everything in it resolved: building it cannot fail, so a scene with an error
/// is refused whole before anything of it exists. One plan can be built any number of times.
/// </summary>
public sealed class ScenePlan
{
    private static readonly string[] TopKeys = ["scene", "objects"];

    private readonly List<ObjectPlan> _roots;
    private readonly int _objectCount;

    private ScenePlan(string name, List<ObjectPlan> roots)
    {
        Name = name;
        _roots = roots;
        int next = 0;
        foreach (var root in roots) next = root.Number(next);
        _objectCount = next;
    }

    /// <summary>The scene's name (its file name).</summary>
    public string Name { get; }

    /// <summary>Number of objects the scene builds, prefab contents included.</summary>
    public int ObjectCount => _objectCount;

    /// <summary>The scene file it was read from (null for a plan from the cache, which is stored already).</summary>
    internal string? Source { get; private init; }

    /// <summary>Whether the plan came from the plan cache instead of its scene file.</summary>
    public bool FromKeptPlan => Source is null;

    /// <summary>The kept-plan hash of the bytes <see cref="Source"/> was read from.</summary>
    internal string? SourceHash { get; private init; }

    /// <summary>
    /// Content paths of the other files the plan was made from (prefabs, layer names), each with
    /// the hash of the bytes that were read: a file saved while the scene was being read is then
    /// a miss for the kept plan, never the plan of its older text.
    /// </summary>
    internal IReadOnlyList<(string Path, string Hash)> Dependencies { get; private init; } = [];

    internal IReadOnlyList<ObjectPlan> Roots => _roots;

    internal static ScenePlan FromCache(string name, List<ObjectPlan> roots, IReadOnlyList<(string Path, string Hash)> dependencies) =>
        new(name, roots) { Dependencies = dependencies };

    /// <summary>
    /// Reads and resolves a scene file; throws <see cref="ContentException"/> with every error in it.
    /// With a plan cache on the content library, a valid plan of the same file is taken from there.
    /// </summary>
    public static ScenePlan Read(string fullPath, ContentLibrary content)
    {
        if (content.PlanCache?.TryRead(fullPath, content) is { } cached && SceneBudget.Problems(cached._roots).Count == 0) return cached;
        var file = YamlFile.Parse(fullPath, content.DisplayPath(fullPath));
        var name = Path.GetFileNameWithoutExtension(fullPath);
        var roots = new List<ObjectPlan>();
        var dependencies = new List<(string Path, string Hash)>();
        if (file.Root is not null && file.Mapping(file.Root, "", "a scene file") is { } top)
        {
            file.CheckKeys(top, "", "a scene file", TopKeys);
            if (YamlFile.Get(top, "scene") is { } nameNode && file.Text(nameNode, "", "'scene'") is { } declared && declared != name)
                file.Error(nameNode, "", $"the scene is named '{declared}' but its file is '{name}'");
            var reader = new PlanReader(file, content);
            if (YamlFile.Get(top, "objects") is { } objects) roots = reader.ReadObjects(objects, null, "");
            var index = new PathIndex();
            reader.Bind(path => index.InScene(roots, path));
            reader.CheckRequired(roots);
            foreach (var problem in SceneBudget.Problems(roots)) file.Error(top, "", problem);
            foreach (var (path, hash) in reader.PrefabFiles.OrderBy(file => file.Key, StringComparer.Ordinal)) dependencies.Add((path, hash));
            if (content.Layers.ContentHash is { } layers) dependencies.Add((LayerTable.FileName, layers));
        }
        if (file.HasErrors) throw new ContentException(file.Errors);
        var plan = new ScenePlan(name, roots) { Source = fullPath, SourceHash = file.ContentHash, Dependencies = dependencies };
        content.PlanCache?.Write(plan, content);
        return plan;
    }

    /// <summary>The object at a scene path, if the scene has one (content checks of files that name scene objects).</summary>
    internal ObjectPlan? FindObject(string path) => new PathIndex().InScene(_roots, path);

    /// <summary>Builds the scene's objects into a world; their callbacks run when the outermost build ends.</summary>
    public IReadOnlyList<SceneObject> Build(World world)
    {
        world.BeginBuild();
        try
        {
            var objects = PlanBuilder.Build(world, _roots, _objectCount, null);
            var roots = new SceneObject[_roots.Count];
            for (int i = 0; i < roots.Length; i++) roots[i] = objects[_roots[i].Index];
            return roots;
        }
        finally
        {
            world.EndBuild();
        }
    }
}
