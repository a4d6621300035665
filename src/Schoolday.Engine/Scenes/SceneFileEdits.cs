using System.Globalization;
using System.Numerics;
using System.Text;
using Schoolday.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Schoolday.Engine.Scenes;

/// <summary>One value to write into a scene file: a component's field, or (no component) the object's own key such as position.</summary>
public readonly record struct FieldEdit(string ObjectPath, string? Component, string Field, object? Value);

/// <summary>
/// Writes changed values back into a scene file's text and leaves every other character as it
/// was: comments, order, flow or block style. A value the file already gives is replaced where it
/// stands; a new one goes in beside its neighbours, in the style of the mapping it joins. Objects
/// that a prefab places get the change as one of the scene's overrides of that prefab.
/// </summary>
public static class SceneFileEdits
{
    /// <summary>
    /// The new text; each edit that cannot be written (its object is not in the file) is named in
    /// <paramref name="skipped"/>. A file that does not read throws <see cref="FormatException"/>.
    /// </summary>
    public static string Apply(string text, IReadOnlyList<FieldEdit> edits, List<string> skipped)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            throw new FormatException($"line {e.Start.Line}: {e.Message}", e);
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root || Get(root, "objects") is not YamlSequenceNode objects)
            throw new FormatException("the file has no 'objects' list");

        var splices = new List<Splice>();
        // Edits of one mapping are written together, so that two new keys make one insertion.
        foreach (var group in edits.GroupBy(e => (e.ObjectPath, e.Component)))
        {
            var list = group.ToList();
            if (!Locate(objects, group.Key.ObjectPath, out var entry, out string inPrefab))
            {
                skipped.AddRange(list.Select(e => $"{e.ObjectPath}: not in the scene file"));
                continue;
            }
            if (group.Key.Component is null)
            {
                if (inPrefab.Length > 0) skipped.AddRange(list.Select(e => $"{e.ObjectPath}.{e.Field}: placed by its prefab"));
                else SetKeys(text, entry, list, splices);
            }
            else if (Get(entry, "prefab") is not null) SetOverride(text, entry, inPrefab, group.Key.Component, list, splices);
            else SetComponentFields(text, entry, group.Key.Component, list, splices, skipped);
        }

        var result = new StringBuilder(text);
        foreach (var splice in splices.OrderByDescending(s => s.At).ThenByDescending(s => s.Order))
        {
            result.Remove(splice.At, splice.Length);
            result.Insert(splice.At, splice.Text);
        }
        return result.ToString();
    }

    private readonly record struct Splice(int At, int Length, string Text, int Order);

    // The entry of an object by its path from the scene root; below a prefab instance the rest of
    // the path is the object's path inside the prefab.
    private static bool Locate(YamlSequenceNode objects, string path, out YamlMappingNode entry, out string inPrefab)
    {
        entry = null!;
        inPrefab = "";
        var names = path.Split('/');
        YamlSequenceNode? level = objects;
        for (int i = 0; i < names.Length; i++)
        {
            YamlMappingNode? found = null;
            foreach (var node in level?.Children ?? [])
            {
                if (node is YamlMappingNode map && NameOf(map) == names[i]) found = map;
            }
            if (found is null) return false;
            entry = found;
            if (Get(found, "prefab") is not null)
            {
                inPrefab = string.Join('/', names[(i + 1)..]);
                return true;
            }
            level = Get(found, "children") as YamlSequenceNode;
        }
        return true;
    }

    // An instance without a name is called after its prefab's file.
    private static string? NameOf(YamlMappingNode map) =>
        (Get(map, "name") as YamlScalarNode)?.Value ?? ((Get(map, "prefab") as YamlScalarNode)?.Value is { } prefab ? prefab[(prefab.LastIndexOf('/') + 1)..] : null);

    private static void SetComponentFields(string text, YamlMappingNode entry, string component, List<FieldEdit> edits, List<Splice> splices, List<string> skipped)
    {
        var componentMap = (Get(entry, "components") as YamlSequenceNode)?.Children.OfType<YamlMappingNode>()
            .FirstOrDefault(c => (Get(c, "type") as YamlScalarNode)?.Value == component);
        if (componentMap is null)
        {
            skipped.AddRange(edits.Select(e => $"{e.ObjectPath}: no {component} in the scene file"));
            return;
        }
        SetFields(text, componentMap, edits, splices);
    }

    private static void SetOverride(string text, YamlMappingNode instance, string path, string component, List<FieldEdit> edits, List<Splice> splices)
    {
        var overrides = Get(instance, "overrides") as YamlSequenceNode;
        var existing = overrides?.Children.OfType<YamlMappingNode>().FirstOrDefault(o =>
            ((Get(o, "path") as YamlScalarNode)?.Value ?? "") == path && (Get(o, "component") as YamlScalarNode)?.Value == component);
        if (existing is not null)
        {
            SetFields(text, existing, edits, splices);
            return;
        }
        string item = $"{{ path: {Quote(path)}, component: {component}, fields: {FlowMap(edits)} }}";
        if (overrides is null)
        {
            Insert(text, instance, $"overrides:\n  - {item}", splices);
        }
        else if (overrides.Style == SequenceStyle.Flow)
        {
            splices.Add(new Splice(FlowEnd(text, overrides), 0, (overrides.Children.Count > 0 ? ", " : "") + item, 0));
        }
        else
        {
            int at = LineEnd(text, End(text, overrides));
            splices.Add(new Splice(at, 0, "\n" + new string(' ', (int)overrides.Start.Column - 1) + "- " + item, 0));
        }
    }

    private static void SetFields(string text, YamlMappingNode owner, List<FieldEdit> edits, List<Splice> splices)
    {
        if (Get(owner, "fields") is YamlMappingNode fields) SetKeys(text, fields, edits, splices);
        else Insert(text, owner, "fields: " + FlowMap(edits), splices);
    }

    // Replaces the keys a mapping has and adds the rest.
    private static void SetKeys(string text, YamlMappingNode map, List<FieldEdit> edits, List<Splice> splices)
    {
        var added = new List<FieldEdit>();
        foreach (var edit in edits)
        {
            if (Get(map, edit.Field) is { } value)
            {
                int start = (int)value.Start.Index;
                splices.Add(new Splice(start, End(text, value) - start, Format(edit.Value), 0));
            }
            else added.Add(edit);
        }
        if (added.Count == 0) return;
        if (map.Style == MappingStyle.Flow)
        {
            splices.Add(new Splice(FlowEnd(text, map), 0, (map.Children.Count > 0 ? ", " : "") + string.Join(", ", added.Select(e => $"{e.Field}: {Format(e.Value)}")), 0));
            return;
        }
        for (int i = 0; i < added.Count; i++) Insert(text, map, $"{added[i].Field}: {Format(added[i].Value)}", splices, i);
    }

    // A new key and value at the end of a mapping, in its style.
    private static void Insert(string text, YamlMappingNode map, string keyAndValue, List<Splice> splices, int order = 0)
    {
        if (map.Style == MappingStyle.Flow)
        {
            splices.Add(new Splice(FlowEnd(text, map), 0, (map.Children.Count > 0 ? ", " : "") + keyAndValue, order));
            return;
        }
        int at = LineEnd(text, End(text, map));
        // Nested lines of an inserted block value keep their indentation relative to the new key.
        string indent = new(' ', KeyIndent(map));
        splices.Add(new Splice(at, 0, "\n" + indent + keyAndValue.Replace("\n", "\n" + indent, StringComparison.Ordinal), order));
    }

    private static int KeyIndent(YamlMappingNode map) => (int)map.Children.First().Key.Start.Column - 1;

    // Where a node's text ends. A block collection ends with its last value (its own end mark lies
    // on a later line); a flow collection at its closing bracket, found in the text since the
    // parser marks only where it opens.
    private static int End(string text, YamlNode node) => node switch
    {
        YamlMappingNode { Style: MappingStyle.Flow } or YamlSequenceNode { Style: SequenceStyle.Flow } => FlowClose(text, (int)node.Start.Index) + 1,
        YamlMappingNode map when map.Children.Count > 0 => End(text, map.Children.Last().Value),
        YamlSequenceNode list when list.Children.Count > 0 => End(text, list.Children.Last()),
        _ => (int)node.End.Index,
    };

    // The bracket that closes the one at <paramref name="open"/>, past quoted text.
    private static int FlowClose(string text, int open)
    {
        int depth = 0;
        for (int i = open; i < text.Length; i++)
        {
            char c = text[i];
            if (c is '"' or '\'')
            {
                for (i++; i < text.Length && text[i] != c; i++)
                {
                    if (c == '"' && text[i] == '\\') i++;
                }
            }
            else if (c is '[' or '{') depth++;
            else if (c is ']' or '}' && --depth == 0) return i;
        }
        throw new FormatException($"a bracket opened at {open} is never closed");
    }

    private static int LineEnd(string text, int index)
    {
        int newline = text.IndexOf('\n', index);
        if (newline < 0) return text.Length;
        // A comment after the value stays on its line, ahead of the new one.
        return newline > 0 && text[newline - 1] == '\r' ? newline - 1 : newline;
    }

    // Just inside a flow collection's closing bracket, after its last value.
    private static int FlowEnd(string text, YamlNode node)
    {
        int close = FlowClose(text, (int)node.Start.Index);
        int at = close;
        while (at > 0 && char.IsWhiteSpace(text[at - 1])) at--;
        return text[at - 1] is '{' or '[' ? close : at;
    }

    private static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
        {
            if (k is YamlScalarNode s && s.Value == key) return v;
        }
        return null;
    }

    private static string FlowMap(IEnumerable<FieldEdit> edits) => "{ " + string.Join(", ", edits.Select(e => $"{e.Field}: {Format(e.Value)}")) + " }";

    /// <summary>A value as scene files write it: numbers invariant, vectors and colours as lists, text quoted.</summary>
    public static string Format(object? value) => value switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        string s => Quote(s),
        Enum e => e.ToString(),
        float f => Number(f),
        double d => Number(d),
        IFormattable n when value.GetType().IsPrimitive => n.ToString(null, CultureInfo.InvariantCulture),
        Vector2 v => $"[{Number(v.X)}, {Number(v.Y)}]",
        Vector3 v => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]",
        Vector4 v => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}, {Number(v.W)}]",
        Quaternion q => Format(GameMath.ToEuler(q)),
        Color c => c.A == 1f ? $"[{Number(c.R)}, {Number(c.G)}, {Number(c.B)}]" : $"[{Number(c.R)}, {Number(c.G)}, {Number(c.B)}, {Number(c.A)}]",
        _ => throw new ArgumentException($"a {value.GetType().Name} cannot be written into a scene file", nameof(value)),
    };

    private static string Number(double value) => Math.Round(value, 4).ToString("0.####", CultureInfo.InvariantCulture);

    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal) + "\"";
}
