using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// An object template from content/prefabs/: one root object with its children and components,
/// resolved when loaded, so that scenes can place it and code can instantiate it at run time.
/// </summary>
[ContentFiles("prefabs", "*.yaml")]
public sealed class Prefab : Asset
{
    private static readonly string[] TopKeys = ["prefab", "root"];

    private readonly int _objectCount;
    private readonly IReadOnlyDictionary<string, string> _nested;
    private readonly string _hash;

    private Prefab(string name, ObjectPlan root, IReadOnlyDictionary<string, string> nested, string hash)
    {
        Name = name;
        Root = root;
        _nested = nested;
        _hash = hash;
        _objectCount = root.Number(0);
    }

    /// <summary>The prefab's name (its file name).</summary>
    public string Name { get; }

    internal ObjectPlan Root { get; }

    /// <summary>This prefab's file and those of the prefabs placed in it, each with the hash of the bytes it was read from.</summary>
    internal IEnumerable<KeyValuePair<string, string>> Files => _nested.Append(new(ContentPath, _hash));

    /// <summary>Loads a prefab file through a content library, which also serves the assets and prefabs it uses.</summary>
    public static Prefab FromFile(string fullPath, ContentLibrary content)
    {
        var file = content.ReadYaml(fullPath);
        var name = Path.GetFileNameWithoutExtension(fullPath);
        ObjectPlan? root = null;
        IReadOnlyDictionary<string, string> nested = new Dictionary<string, string>();
        if (file.Root is not null && file.Mapping(file.Root, "", "a prefab file") is { } top)
        {
            file.CheckKeys(top, "", "a prefab file", TopKeys);
            if (YamlFile.Get(top, "prefab") is { } nameNode && file.Text(nameNode, "", "'prefab'") is { } declared && declared != name)
                file.Error(nameNode, "", $"the prefab is named '{declared}' but its file is '{name}'");
            var reader = new PlanReader(file, content);
            if (YamlFile.Get(top, "root") is { } rootNode) root = reader.ReadObject(rootNode, null, "");
            else file.Error(top, "", "a prefab file needs a 'root' object");
            if (root is not null)
            {
                var prefabRoot = root;
                var index = new PathIndex();
                reader.Bind(path => index.Below(prefabRoot, path));
            }
            nested = reader.PrefabFiles;
        }
        if (file.HasErrors || root is null) throw new ContentException(file.Errors);
        return new Prefab(name, root, nested, file.ContentHash!);
    }

    /// <summary>
    /// Makes a new object from the template under <paramref name="parent"/> (null: at the root of
    /// the current scene). Its behaviours get their creation callbacks before this returns.
    /// </summary>
    public SceneObject Instantiate(World world, Transform? parent = null)
    {
        world.BeginBuild();
        try
        {
            return PlanBuilder.Build(world, [Root], _objectCount, parent)[0];
        }
        finally
        {
            world.EndBuild();
        }
    }

    /// <summary>Instantiates at a world position and rotation.</summary>
    public SceneObject Instantiate(World world, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        world.BeginBuild();
        try
        {
            var obj = PlanBuilder.Build(world, [Root], _objectCount, parent)[0];
            obj.Transform.SetPositionAndRotation(position, rotation);
            return obj;
        }
        finally
        {
            world.EndBuild();
        }
    }
}
