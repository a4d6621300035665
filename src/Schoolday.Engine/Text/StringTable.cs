using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Text;

/// <summary>
/// One language's words: content/strings/CODE.yaml, a flat mapping of stable ids to text
/// ("menu.play: Play"). The line of every id is kept so that checks can point at it.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _lines = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    private StringTable(string language, string displayPath)
    {
        Language = language;
        DisplayPath = displayPath;
    }

    /// <summary>The language code: the file's name without ".yaml" ("en", "es").</summary>
    public string Language { get; }

    /// <summary>The file as errors name it.</summary>
    public string DisplayPath { get; }

    /// <summary>The ids in file order.</summary>
    public IReadOnlyList<string> Ids => _order;

    public int Count => _order.Count;

    public bool TryGet(string id, out string text) => _entries.TryGetValue(id, out text!);

    public bool Contains(string id) => _entries.ContainsKey(id);

    /// <summary>The line an id stands on (0 when the table has none).</summary>
    public int LineOf(string id) => _lines.TryGetValue(id, out int line) ? line : 0;

    /// <summary>Whether a text is a plain id: lower-case words of letters, digits and '_' joined by dots.</summary>
    public static bool IsId(ReadOnlySpan<char> id)
    {
        if (id.Length == 0 || id[0] is < 'a' or > 'z' || id[^1] == '.') return false;
        bool dot = false;
        for (int i = 0; i < id.Length; i++)
        {
            char c = id[i];
            if (c == '.')
            {
                if (id[i - 1] == '.') return false;
                dot = true;
            }
            else if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9') or '_')) return false;
        }
        return dot;
    }

    /// <summary>Reads a table; throws <see cref="ContentException"/> with every problem of the file.</summary>
    public static StringTable Read(string fullPath, string displayPath) =>
        FromFile(YamlFile.Parse(fullPath, displayPath, emptyIsError: false), Path.GetFileNameWithoutExtension(fullPath));

    /// <summary>Reads a table from YAML text (tests, and the pseudo-language made from English).</summary>
    public static StringTable Parse(string yaml, string language, string displayPath) =>
        FromFile(YamlFile.ParseText(yaml, displayPath), language);

    /// <summary>A table made in code, with no file behind it.</summary>
    public static StringTable Of(string language, IEnumerable<KeyValuePair<string, string>> entries)
    {
        var table = new StringTable(language, language);
        foreach (var (id, text) in entries) table.Add(id, text, 0);
        return table;
    }

    private static StringTable FromFile(YamlFile file, string language)
    {
        var table = new StringTable(language, file.Path);
        if (file.Root is ContentMap map)
        {
            foreach (var (key, value) in map.Children)
            {
                if (!IsId(key.Value)) file.Error(key, "", $"'{key.Value}' is not a string id (lower-case words joined by dots, as menu.play)");
                else if (value is not ContentScalar scalar) file.Error(value, "", $"'{key.Value}' must be one piece of text, not a list or mapping");
                else table.Add(key.Value, YamlFile.IsNull(scalar) ? "" : scalar.Value, key.Line);
            }
        }
        else if (file.Root is not null && !YamlFile.IsNull(file.Root))
        {
            file.Error(file.Root, "", "expected a mapping of string ids to text");
        }
        file.ThrowIfErrors();
        return table;
    }

    private void Add(string id, string text, int line)
    {
        if (_entries.TryAdd(id, text)) _order.Add(id);
        else _entries[id] = text;
        _lines[id] = line;
    }
}
