using System.Globalization;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// The names of the 32 object layers, from content/layers.yaml (<c>layers: {0: Default, 2: Ignore Raycast, ...}</c>).
/// Scene files may give a layer by number or by name; physics masks are built from the same names.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;

    /// <summary>The file's name in the content folder.</summary>
    public const string FileName = "layers.yaml";

    private readonly string?[] _names = new string?[Count];

    /// <summary>The table that holds when a content folder has no layers.yaml.</summary>
    public static LayerTable Default { get; } = Create(new Dictionary<int, string> { [0] = "Default", [2] = "Ignore Raycast" });

    private static LayerTable Create(Dictionary<int, string> names)
    {
        var table = new LayerTable();
        foreach (var (index, name) in names) table._names[index] = name;
        return table;
    }

    /// <summary>The name of a layer, or null when it has none.</summary>
    public string? NameOf(int layer) => (uint)layer < Count ? _names[layer] : null;

    /// <summary>The layer with this name, or -1.</summary>
    public int IndexOf(string name) => Array.IndexOf(_names, name);

    /// <summary>A mask with the bits of the named layers set; unknown names are an error.</summary>
    public int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int index = IndexOf(name);
            if (index < 0) throw new ArgumentException($"unknown layer '{name}'", nameof(names));
            mask |= 1 << index;
        }
        return mask;
    }

    /// <summary>The kept-plan hash of the file the table was read from (null for the default table).</summary>
    internal string? ContentHash { get; private set; }

    internal IEnumerable<string> Names => _names.Where(n => n is not null)!;

    /// <summary>Reads layers.yaml; every problem in it is reported at once.</summary>
    public static LayerTable Load(string path, string displayPath)
    {
        var file = YamlFile.Parse(path, displayPath);
        var names = new Dictionary<int, string>();
        if (file.Root is not null && file.Mapping(file.Root, "", "the layers file") is { } top)
        {
            file.CheckKeys(top, "", "the layers file", "layers");
            if (YamlFile.Get(top, "layers") is { } node && file.Mapping(node, "", "'layers'") is { } map)
            {
                foreach (var (keyNode, valueNode) in map.Children)
                {
                    var key = (keyNode as ContentScalar)?.Value;
                    if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= Count)
                    {
                        file.Error(keyNode, "", $"a layer number must be 0 to 31, got {YamlFile.Describe(keyNode)}");
                        continue;
                    }
                    var name = file.Text(valueNode, "", $"the name of layer {index}");
                    if (string.IsNullOrWhiteSpace(name)) continue;
                    if (names.ContainsValue(name)) file.Error(valueNode, "", $"layer name '{name}' is used twice");
                    else names[index] = name;
                }
            }
        }
        if (file.HasErrors) throw new ContentException(file.Errors);
        var table = Create(names);
        table.ContentHash = file.ContentHash;
        return table;
    }
}
