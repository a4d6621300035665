using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// A content file read as a YAML node tree, with the errors found in it so far. Readers report
/// every problem here with its node's position and go on, so that one pass lists them all.
/// </summary>
internal sealed class YamlFile
{
    private readonly List<ContentError> _errors;

    private YamlFile(string path, YamlNode? root, List<ContentError> errors)
    {
        Path = path;
        Root = root;
        _errors = errors;
    }

    /// <summary>The file's path as shown in errors.</summary>
    public string Path { get; }

    /// <summary>The document's root node (null when the file is empty or not YAML).</summary>
    public YamlNode? Root { get; }

    public IReadOnlyList<ContentError> Errors => _errors;

    public bool HasErrors => _errors.Count > 0;

    public static YamlFile Parse(string path, string displayPath)
    {
        var errors = new List<ContentError>();
        YamlNode? root = null;
        try
        {
            using var reader = new StreamReader(path);
            var stream = new YamlStream();
            stream.Load(reader);
            if (stream.Documents.Count > 0) root = stream.Documents[0].RootNode;
            else errors.Add(new ContentError(displayPath, 1, 1, "", "the file is empty"));
        }
        catch (YamlException e)
        {
            errors.Add(new ContentError(displayPath, (int)e.Start.Line, (int)e.Start.Column, "", "not valid YAML: " + Reason(e)));
        }
        return new YamlFile(displayPath, root, errors);
    }

    // YamlDotNet prefixes its messages with the position; the error line already has it.
    private static string Reason(YamlException e)
    {
        var message = e.InnerException?.Message ?? e.Message;
        int close = message.IndexOf("): ", StringComparison.Ordinal);
        return message.StartsWith('(') && close > 0 ? message[(close + 3)..] : message;
    }

    public void Error(YamlNode node, string objectPath, string message) =>
        _errors.Add(new ContentError(Path, (int)node.Start.Line, (int)node.Start.Column, objectPath, message));

    public void AddErrors(IEnumerable<ContentError> errors) => _errors.AddRange(errors);

    /// <summary>The mapping, or null after reporting what was expected.</summary>
    public YamlMappingNode? Mapping(YamlNode node, string objectPath, string what)
    {
        if (node is YamlMappingNode m) return m;
        Error(node, objectPath, $"{what} must be a mapping of keys to values, got {Describe(node)}");
        return null;
    }

    /// <summary>The sequence, or null after reporting what was expected.</summary>
    public YamlSequenceNode? Sequence(YamlNode node, string objectPath, string what)
    {
        if (node is YamlSequenceNode s) return s;
        Error(node, objectPath, $"{what} must be a list, got {Describe(node)}");
        return null;
    }

    /// <summary>The scalar text, or null after reporting what was expected.</summary>
    public string? Text(YamlNode node, string objectPath, string what)
    {
        if (node is YamlScalarNode { Value: { } v }) return v;
        Error(node, objectPath, $"{what} must be a text value, got {Describe(node)}");
        return null;
    }

    /// <summary>Reports keys other than the allowed ones, with a suggestion for near misses.</summary>
    public void CheckKeys(YamlMappingNode map, string objectPath, string what, params string[] allowed)
    {
        foreach (var key in map.Children.Keys)
        {
            var name = (key as YamlScalarNode)?.Value ?? "";
            if (Array.IndexOf(allowed, name) >= 0) continue;
            var hint = EditDistance.Suggest(name, allowed) is { } s ? $"did you mean '{s}'?" : "expected one of " + string.Join(", ", allowed);
            Error(key, objectPath, $"unknown key '{name}' in {what}; {hint}");
        }
    }

    // Mappings here are small; a scan beats hashing a throwaway key node.
    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, value) in map.Children)
        {
            if (k is YamlScalarNode { Value: { } name } && name == key) return value;
        }
        return null;
    }

    /// <summary>"a" or "an" for a type name in a message.</summary>
    public static string Article(string word) => word.Length > 0 && "AEIOUaeiou".Contains(word[0]) ? "an" : "a";

    /// <summary>True for a plain "~", "null" or empty scalar.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode s && s.Style == ScalarStyle.Plain && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    /// <summary>How a node looks in an error message: the text for scalars, its kind otherwise.</summary>
    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode seq => seq.Children.Count == 1 ? "a list of 1 item" : $"a list of {seq.Children.Count} items",
        YamlMappingNode => "a mapping",
        _ => "something else",
    };
}
