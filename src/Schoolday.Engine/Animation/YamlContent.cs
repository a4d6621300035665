/*
 * Turns YAML text into typed values without throwing on bad content: each failed check adds a
 * message to one shared error list and returns null or a fallback. ReadText comes first, its text
 * goes to ReadRoot, and the readers then pick values out of the root mapping by key. Since a
 * fallback looks like a real value, a caller knows the content is good only if the error list is
 * still empty after reading.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Schoolday.Engine.Animation;

/// <summary>
/// Reads one animation content file and collects every problem found in it as
/// "file:line: what is wrong", so that a loader can refuse the file and a validator can list all.
/// </summary>
internal sealed class YamlContent
{
    public YamlContent(string file) => File = file;

    public string File { get; }

    public List<string> Errors { get; } = new();

    /// <summary>The file's text; null (with the error recorded) when it cannot be read.</summary>
    public string? ReadText(string what)
    {
        // Only I/O and access failures become recorded errors; other exceptions, such as the one
        // for an empty path, still reach the caller.
        try
        {
            return System.IO.File.ReadAllText(File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Errors.Add($"{File}: cannot read the {what}: {e.Message}");
            return null;
        }
    }

    /// <summary>Parses the text; null (with the error recorded) when it is not a YAML mapping.</summary>
    public YamlMappingNode? ReadRoot(string text)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException e)
        {
            Errors.Add($"{File}:{e.Start.Line}: {e.Message}");
            return null;
        }
        // Empty text parses to zero documents, so the count is tested before the first root is
        // touched. Documents after the first are ignored.
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode root)
        {
            Errors.Add($"{File}:1: expected a mapping at the top of the file");
            return null;
        }
        return root;
    }

    public void Error(YamlNode node, string message) => Errors.Add($"{File}:{node.Start.Line}: {message}");

    /// <summary>Reports keys of <paramref name="map"/> that are not in <paramref name="allowed"/> (typos).</summary>
    public void AllowOnly(YamlMappingNode map, params string[] allowed)
    {
        foreach (var key in map.Children.Keys)
        {
            // A key that is itself a list or mapping has no text, so it is looked up as an empty
            // name and reported as unknown.
            string name = (key as YamlScalarNode)?.Value ?? "";
            if (Array.IndexOf(allowed, name) < 0) Error(key, $"unknown key '{name}' (expected one of: {string.Join(", ", allowed)})");
        }
    }

    /// <summary>
    /// The lookup with a new node works because scalar nodes compare by content, not by reference.
    /// </summary>
    public static YamlNode? Get(YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var value) ? value : null;

    public string? String(YamlMappingNode map, string key, bool required)
    {
        var node = Get(map, key);
        if (node is null)
        {
            // An absent key has no node of its own, so the error carries the line of the enclosing
            // mapping.
            if (required) Error(map, $"missing '{key}'");
            return null;
        }
        // An empty value is an error even when the key is optional; only leaving the key out is
        // accepted silently.
        if (node is YamlScalarNode { Value: { Length: > 0 } value }) return value;
        Error(node, $"'{key}' must be a non-empty text");
        return null;
    }

    public float Float(YamlMappingNode map, string key, float fallback, bool required = false)
    {
        var node = Get(map, key);
        if (node is null)
        {
            if (required) Error(map, $"missing '{key}'");
            return fallback;
        }
        return Number(node, key) ?? fallback;
    }

    public float? Number(YamlNode node, string what)
    {
        // The invariant culture keeps "1.5" the same on every machine, and "1,5" is rejected. The
        // finite check turns away NaN and infinity, which would parse.
        if (node is YamlScalarNode { Value: { } text }
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
            return value;
        Error(node, $"'{what}' must be a number");
        return null;
    }

    public bool Bool(YamlMappingNode map, string key, bool fallback)
    {
        var node = Get(map, key);
        if (node is null) return fallback;
        // The match is exact, so "True" or "yes" is reported and yields the fallback.
        if (node is YamlScalarNode { Value: "true" }) return true;
        if (node is YamlScalarNode { Value: "false" }) return false;
        Error(node, $"'{key}' must be true or false");
        return fallback;
    }

    public Vector3? Vector(YamlNode node, string what)
    {
        if (node is YamlSequenceNode { Children.Count: 3 } seq)
        {
            // All three parts are read before the null test, so [1, a, b] records two errors in
            // one pass.
            float? x = Number(seq[0], what), y = Number(seq[1], what), z = Number(seq[2], what);
            return x is null || y is null || z is null ? null : new Vector3(x.Value, y.Value, z.Value);
        }
        Error(node, $"'{what}' must be a list of three numbers [x, y, z]");
        return null;
    }

    public YamlSequenceNode? Sequence(YamlMappingNode map, string key, bool required)
    {
        var node = Get(map, key);
        if (node is null)
        {
            if (required) Error(map, $"missing '{key}'");
            return null;
        }
        // An empty list is returned as a sequence without children; null means absent or not a
        // list.
        if (node is YamlSequenceNode seq) return seq;
        Error(node, $"'{key}' must be a list");
        return null;
    }

    public YamlMappingNode? Mapping(YamlNode node, string what)
    {
        if (node is YamlMappingNode map) return map;
        Error(node, $"{what} must be a mapping of keys to values");
        return null;
    }
}
