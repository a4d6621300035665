using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Engine.UI;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Loads content by its path under the content folder ("textures/wood.png", "prefabs/Player.yaml")
/// and keeps each asset, so that every scene shares one copy. An asset type is loaded by its
/// public static <c>FromFile(string fullPath)</c>, or <c>FromFile(string fullPath, ContentLibrary content)</c>
/// when it refers to other content itself (prefabs); a plain data asset without either (materials,
/// settings) is read as a YAML mapping of its fields. Failures are kept too: a broken file is read once.
/// </summary>
public sealed class ContentLibrary
{
    private static readonly Dictionary<Type, Func<string, ContentLibrary, Asset>> Factories = new();

    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly List<string> _loading = new();
    // The content paths each file's load asked for (a controller's clips, a prefab's materials).
    private readonly Dictionary<string, List<string>> _uses = new(StringComparer.Ordinal);
    // YAML files being parsed ahead on workers, by full path; each is taken by the one load that reads it.
    private readonly ConcurrentDictionary<string, Lazy<YamlFile>> _parsedAhead = new(StringComparer.Ordinal);
    // Assets that load no other content, being built on workers, by content path; taken by the load that asks for them.
    private readonly ConcurrentDictionary<string, (Type Type, Lazy<Asset?> Build)> _builtAhead = new(StringComparer.Ordinal);
    [ThreadStatic] private static bool _buildingAhead;
    private LayerTable? _layers;

    public ContentLibrary(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>Where valid scene plans are kept between runs (none: every scene is read from its file).</summary>
    public PlanCache? PlanCache { get; set; }

    /// <summary>
    /// True when image files start decoding on a worker as they load (a window draws them soon);
    /// false leaves them to be decoded when first drawn (headless runs never draw).
    /// </summary>
    public bool DecodeImagesAhead { get; set; }

    /// <summary>Layer names from layers.yaml in the content folder (the default table when there is none).</summary>
    public LayerTable Layers
    {
        get
        {
            if (_layers is not null) return _layers;
            var path = Path.Combine(Root, "layers.yaml");
            return _layers = File.Exists(path) ? LayerTable.Load(path, DisplayPath(path)) : LayerTable.Default;
        }
    }

    /// <summary>The content path of a scene name ("GamePlay" is "scenes/GamePlay.yaml").</summary>
    public static string ScenePath(string name) => "scenes/" + name + ".yaml";

    /// <summary>The content path of a prefab name ("Player" is "prefabs/Player.yaml").</summary>
    public static string PrefabPath(string name) => "prefabs/" + name + ".yaml";

    /// <summary>
    /// The full path of a content path. Absolute paths and paths that climb out of the content
    /// folder are refused: scene files name content, never arbitrary files.
    /// </summary>
    public string FullPath(string contentPath) => Resolve(Root, contentPath);

    /// <summary>
    /// The one check every asset path passes (scenes, prefabs, clips, textures, fonts, audio):
    /// relative, inside <paramref name="root"/> once links are followed, and no device name.
    /// Throws <see cref="ArgumentException"/> saying what is wrong.
    /// </summary>
    public static string Resolve(string root, string contentPath)
    {
        root = Path.GetFullPath(root);
        if (string.IsNullOrWhiteSpace(contentPath) || Path.IsPathRooted(contentPath) || contentPath.Contains('\0'))
            throw new ArgumentException($"'{contentPath}' is not a path under the content folder");
        var full = Path.GetFullPath(Path.Combine(root, contentPath));
        if (!Inside(root, full)) throw new ArgumentException($"'{contentPath}' leaves the content folder");
        foreach (var part in contentPath.Split('/', '\\'))
        {
            if (IsDeviceName(part)) throw new ArgumentException($"'{contentPath}' names a device, not a file");
        }
        // A link may point anywhere, the file or a folder on its way; where it ends counts.
        if (LeavesThroughLink(root, full)) throw new ArgumentException($"'{contentPath}' links out of the content folder");
        return full;
    }

    private static bool LeavesThroughLink(string root, string full)
    {
        for (var path = full; path.Length > root.Length; path = Path.GetDirectoryName(path)!)
        {
            // One readlink a step: null for a plain file or folder, and for one that is not there.
            var entry = new FileInfo(path);
            if (entry.LinkTarget is null) continue;
            var target = entry.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !Inside(root, Path.GetFullPath(target.FullName))) return true;
        }
        return false;
    }

    private static bool Inside(string root, string full) => full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // Windows opens these names as devices in any folder and with any extension.
    private static bool IsDeviceName(string part)
    {
        var stem = part.Split('.')[0].TrimEnd(' ');
        return stem.Length is 3 or 4 && (stem.ToUpperInvariant() is "CON" or "PRN" or "AUX" or "NUL"
            || (stem.Length == 4 && stem.ToUpperInvariant() is ['C', 'O', 'M', >= '1' and <= '9'] or ['L', 'P', 'T', >= '1' and <= '9']));
    }

    /// <summary>True when the file at a content path was read already (as any asset type, with or without errors).</summary>
    public bool HasRead(string contentPath) => _loaded.ContainsKey(Path.GetRelativePath(Root, FullPath(contentPath)).Replace('\\', '/'));

    /// <summary>How a file shows in error messages: its path from the content folder's parent ("content/scenes/GamePlay.yaml").</summary>
    public string DisplayPath(string fullPath) =>
        Path.Join(Path.GetFileName(Root), Path.GetRelativePath(Root, fullPath)).Replace('\\', '/');

    public T Load<T>(string contentPath) where T : Asset => (T)Load(typeof(T), contentPath);

    /// <summary>
    /// The asset at a content path. Throws <see cref="FileNotFoundException"/> for a missing file,
    /// <see cref="ContentException"/> for a content file with errors, <see cref="InvalidDataException"/>
    /// for other bad content and <see cref="ArgumentException"/> for a path outside the content folder.
    /// </summary>
    public Asset Load(Type type, string contentPath)
    {
        // A worker builds only assets that need no other content: this one needs some after all.
        if (_buildingAhead) throw new OtherContentNeeded();
        var full = FullPath(contentPath);
        var key = Path.GetRelativePath(Root, full).Replace('\\', '/');
        if (_loading.Count > 0) Uses(_loading[^1]).Add(key);
        if (_loaded.TryGetValue(key, out var known)) return Unwrap(known, type, contentPath);
        if (_loading.Contains(key)) throw new InvalidDataException("it contains itself");
        _loading.Add(key);
        object result;
        try
        {
            if (!File.Exists(full)) throw new FileNotFoundException($"no content file '{contentPath}'", full);
            var asset = TakeBuiltAhead(key, type) ?? FactoryOf(type)(full, this);
            asset.ContentPath = key;
            if (DecodeImagesAhead) (asset switch { Texture texture => texture, Sprite sprite => sprite.Texture, _ => null })?.DecodeAhead();
            result = asset;
        }
        catch (Exception e) when (e is ContentException or FileNotFoundException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            result = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _loading.RemoveAt(_loading.Count - 1);
        }
        _loaded[key] = result;
        return Unwrap(result, type, contentPath);
    }

    private List<string> Uses(string key)
    {
        if (!_uses.TryGetValue(key, out var uses)) _uses[key] = uses = new List<string>();
        return uses;
    }

    /// <summary>The content paths of the files that loading these files read, the files themselves included, in ordinal order.</summary>
    internal IReadOnlyList<string> FilesRead(IEnumerable<string> contentPaths)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        var next = new Stack<string>(contentPaths);
        while (next.Count > 0)
        {
            var path = next.Pop();
            if (!found.Add(path) || !_uses.TryGetValue(path, out var uses)) continue;
            foreach (var used in uses) next.Push(used);
        }
        return [.. found];
    }

    /// <summary>The type a file loaded as, when it loaded and loaded no other content itself (null otherwise).</summary>
    internal Type? LeafType(string contentPath) =>
        _loaded.TryGetValue(contentPath, out var entry) && entry is Asset asset && !_uses.ContainsKey(contentPath) ? asset.GetType() : null;

    /// <summary>
    /// Starts reading content files on workers, so that loading them later finds them read (a
    /// stored scene plan names the files its assets come from): an asset that needed no other
    /// content when the plan was made is built whole, another YAML file is parsed. Files loaded
    /// already, or paths that are not content, are left alone: the load that needs them reads and
    /// reports them as usual.
    /// </summary>
    internal void ReadAhead(IEnumerable<(string Path, Type? Leaf)> files)
    {
        foreach (var (path, leaf) in files)
        {
            string full;
            try
            {
                full = FullPath(path);
            }
            catch (ArgumentException)
            {
                continue;
            }
            if (_loaded.ContainsKey(path)) continue;
            if (leaf is not null)
            {
                var build = new Lazy<Asset?>(() => BuildAhead(leaf, full), LazyThreadSafetyMode.ExecutionAndPublication);
                if (_builtAhead.TryAdd(path, (leaf, build))) WorkAhead.Start(build);
            }
            else if (path.EndsWith(".yaml", StringComparison.Ordinal))
            {
                var display = DisplayPath(full);
                var parse = new Lazy<YamlFile>(() => YamlFile.Parse(full, display), LazyThreadSafetyMode.ExecutionAndPublication);
                if (_parsedAhead.TryAdd(full, parse)) WorkAhead.Start(parse);
            }
        }
    }

    private Asset? BuildAhead(Type type, string full)
    {
        _buildingAhead = true;
        try
        {
            return FactoryOf(type)(full, this);
        }
        catch (OtherContentNeeded)
        {
            return null;
        }
        finally
        {
            _buildingAhead = false;
        }
    }

    private Asset? TakeBuiltAhead(string key, Type type) =>
        _builtAhead.TryRemove(key, out var ahead) && ahead.Type == type ? ahead.Build.Value : null;

    private sealed class OtherContentNeeded : Exception;

    /// <summary>Parses a YAML content file (or takes it from a parse that ran ahead); errors name it by its display path.</summary>
    public YamlFile ReadYaml(string fullPath) =>
        _parsedAhead.TryRemove(fullPath, out var ahead) ? ahead.Value : YamlFile.Parse(fullPath, DisplayPath(fullPath));

    private static Asset Unwrap(object entry, Type type, string contentPath)
    {
        if (entry is ExceptionDispatchInfo failure) failure.Throw();
        if (!type.IsInstanceOfType(entry))
            throw new InvalidCastException($"'{contentPath}' is a {entry.GetType().Name}, not a {type.Name}");
        return (Asset)entry;
    }

    private static Func<string, ContentLibrary, Asset> FactoryOf(Type type)
    {
        lock (Factories)
        {
            if (Factories.TryGetValue(type, out var known)) return known;
            var kind = ComponentCatalog.Describe(type);
            Func<string, ContentLibrary, Asset> factory;
            if (kind?.FromFile is { } fromFile)
                factory = fromFile;
            else if (DataAssetReader.CanRead(type))
                factory = (path, content) => DataAssetReader.Read(type, path, content);
            else
                throw new ArgumentException($"{type.Name} cannot be loaded from a file (it has no public static FromFile(string) and is not a plain data asset)");
            Factories[type] = factory;
            return factory;
        }
    }
}
