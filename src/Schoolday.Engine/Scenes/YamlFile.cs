using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Schoolday.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// A content file read as a tree of <see cref="ContentNode"/>s, with the errors found in it so far.
/// Readers report every problem here with its node's position and go on, so that one pass lists
/// them all. Reading is bounded (<see cref="ContentLimits"/>): size, nesting, alias expansion and
/// time; a file past a bound, or one the parser cannot read, is one error and no tree.
/// </summary>
public sealed class YamlFile
{
    private readonly List<ContentError> _errors = new();
    private bool _emptyIsError = true;

    private YamlFile(string path) => Path = path;

    /// <summary>The file's path as shown in errors.</summary>
    public string Path { get; }

    /// <summary>
    /// The kept-plan hash of the bytes the file was read from (null for text not read from a file):
    /// a plan made from this read names these bytes, not whatever the file holds when it is kept.
    /// </summary>
    internal string? ContentHash { get; private set; }

    /// <summary>The document's root node (null when the file is empty or not readable YAML).</summary>
    public ContentNode? Root { get; private set; }

    public IReadOnlyList<ContentError> Errors => _errors;

    public bool HasErrors => _errors.Count > 0;

    /// <summary>
    /// Reads a file; <paramref name="displayPath"/> names it in errors. With
    /// <paramref name="emptyIsError"/> false a file without a document has no root and no error.
    /// </summary>
    public static YamlFile Parse(string fullPath, string displayPath, bool emptyIsError = true)
    {
        var file = new YamlFile(displayPath) { _emptyIsError = emptyIsError };
        // Not opened at all: a file of no length may be a FIFO or a device.
        if (!emptyIsError && new FileInfo(fullPath) is { Exists: true, Length: 0 }) return file;
        byte[] bytes;
        try
        {
            bytes = ContentFile.ReadBytes(fullPath, ContentLimits.MaxYamlBytes);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException or DirectoryNotFoundException)
        {
            file._errors.Add(new ContentError(displayPath, 1, 1, "", e is InvalidDataException ? e.Message : "the file does not exist"));
            return file;
        }
        file.ContentHash = PlanCache.Hash(bytes);
        // Plain files are read straight into the tree; the general parser reads the rest.
        file.Root = SimpleYamlReader.TryRead(bytes, bytes.AsSpan().StartsWith(Utf8Bom) ? Utf8Bom.Length : 0);
        if (file.Root is null) file.Load(new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true));
        return file;
    }

    /// <summary>Reads YAML text; <paramref name="displayPath"/> names it in errors.</summary>
    public static YamlFile ParseText(string text, string displayPath)
    {
        // Surrogates (a lone one would not survive the trip through UTF-8) are the general parser's.
        if (!text.AsSpan().ContainsAnyInRange('\ud800', '\udfff') && SimpleYamlReader.TryRead(Encoding.UTF8.GetBytes(text)) is { } root)
            return new YamlFile(displayPath) { Root = root };
        return ParseGeneral(text, displayPath);
    }

    /// <summary>Reads YAML text with the general parser only (the plain reader is checked against it).</summary>
    internal static YamlFile ParseGeneral(string text, string displayPath)
    {
        var file = new YamlFile(displayPath);
        file.Load(new StringReader(text));
        return file;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>A <see cref="ContentException"/> with every error, or nothing when there is none.</summary>
    public void ThrowIfErrors()
    {
        if (_errors.Count > 0) throw new ContentException(_errors.ToList());
    }

    private void Load(TextReader reader)
    {
        var builder = new TreeBuilder(this);
        var parser = new Parser(new Scanner(reader, skipComments: true));
        while (Next(parser))
        {
            if (!builder.Add(parser.Current!)) return;
        }
        if (HasErrors) return;
        Root = builder.Root;
        if (Root is null && _emptyIsError) AddError(1, 1, "the file is empty");
    }

    // One parser step; a text the parser cannot read is one error at the last place it got to.
    private bool Next(Parser parser)
    {
        try
        {
            return parser.MoveNext();
        }
        catch (YamlException e)
        {
            AddError((int)e.Start.Line, (int)e.Start.Column, "not valid YAML: " + Reason(e));
        }
        // The parser throws plain exceptions on some malformed input (block markers inside a flow
        // list); they mean the same.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or FormatException or OverflowException)
        {
            var at = parser.Current?.Start;
            AddError(at is { } m ? (int)m.Line : 1, at is { } c ? (int)c.Column : 1, $"not valid YAML after this point (the parser stopped: {e.Message})");
        }
        return false;
    }

    // YamlDotNet prefixes its messages with the position; the error line already has it.
    private static string Reason(YamlException e)
    {
        var message = e.InnerException?.Message ?? e.Message;
        int close = message.IndexOf("): ", StringComparison.Ordinal);
        return message.StartsWith('(') && close > 0 ? message[(close + 3)..] : message;
    }

    private void AddError(int line, int column, string message) => _errors.Add(new ContentError(Path, Math.Max(1, line), Math.Max(1, column), "", message));

    /// <summary>Builds the tree from parser events within the bounds; false ends the read.</summary>
    private sealed class TreeBuilder(YamlFile file)
    {
        private readonly List<Frame> _stack = new();
        private readonly Dictionary<string, (ContentNode Node, long Weight)> _anchors = new(StringComparer.Ordinal);
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private long _expanded;
        private int _documents;

        public ContentNode? Root { get; private set; }

        public bool Add(ParsingEvent e)
        {
            switch (e)
            {
                case DocumentStart:
                    return ++_documents == 1 || Stop(e, "a content file holds one YAML document; this is a second one");
                case Scalar scalar:
                    return Place(new ContentScalar(scalar.Value, scalar.Style == ScalarStyle.Plain, Line(e), Column(e)), scalar.Anchor, 1, e);
                case SequenceStart start:
                    return Open(new ContentList(Line(e), Column(e)), start.Anchor, e);
                case MappingStart start:
                    return Open(new ContentMap(Line(e), Column(e)), start.Anchor, e);
                case SequenceEnd or MappingEnd:
                    var frame = _stack[^1];
                    _stack.RemoveAt(_stack.Count - 1);
                    if (frame.PendingKey is not null) return Stop(e, "a mapping ends after a key without its value");
                    return Place(frame.Node, frame.Anchor, frame.Weight, null);
                case AnchorAlias alias:
                    if (!_anchors.TryGetValue(alias.Value.Value, out var anchored))
                        return Stop(e, $"the alias '*{alias.Value.Value}' names no anchor before it");
                    _expanded += anchored.Weight;
                    return Place(anchored.Node, AnchorName.Empty, anchored.Weight, e);
                default:
                    return true;
            }
        }

        private bool Open(ContentNode node, AnchorName anchor, ParsingEvent e)
        {
            if (_stack.Count >= ContentLimits.MaxYamlDepth)
                return Stop(e, $"lists and mappings nest deeper than {ContentLimits.MaxYamlDepth} levels");
            if (_stack.Count > 0 && _stack[^1].Node is ContentMap && _stack[^1].PendingKey is null)
                return Stop(e, "a key must be a plain value, not a list or a mapping");
            _stack.Add(new Frame(node, anchor));
            return Count(e);
        }

        // Puts a finished node into its parent; a node event counts once, an alias as what it repeats.
        private bool Place(ContentNode node, AnchorName anchor, long weight, ParsingEvent? counted)
        {
            if (!anchor.IsEmpty) _anchors[anchor.Value] = (node, weight);
            if (counted is Scalar && !Count(counted)) return false;
            if (_expanded > ContentLimits.MaxYamlNodes)
                return Stop(node.Line, node.Column, $"aliases expand the file to more than {ContentLimits.MaxYamlNodes:N0} values");
            if (_stack.Count == 0)
            {
                Root = node;
                return true;
            }
            var parent = _stack[^1];
            parent.Weight += weight;
            switch (parent.Node)
            {
                case ContentList list:
                    list.Children.Add(node);
                    return true;
                case ContentMap map when parent.PendingKey is null:
                    if (node is not ContentScalar key) return Stop(node.Line, node.Column, "a key must be a plain value, not a list or a mapping");
                    if (parent.FindKey(map, key.Value) is { } first)
                        return Stop(node.Line, node.Column, $"the key '{key.Value}' appears twice in one mapping (first on line {first.Line})");
                    parent.PendingKey = key;
                    return true;
                case ContentMap map:
                    map.Children.Add(new(parent.PendingKey, node));
                    parent.Seen?.Add(parent.PendingKey.Value, parent.PendingKey);
                    parent.PendingKey = null;
                    return true;
            }
            return true;
        }

        private bool Count(ParsingEvent e)
        {
            // Checking the clock every so many events keeps its cost out of the read.
            if ((++_expanded & 1023) == 0 && _clock.Elapsed > ContentLimits.MaxYamlReadTime)
                return Stop(e, $"reading took longer than {ContentLimits.MaxYamlReadTime.TotalSeconds:0} seconds");
            return true;
        }

        private bool Stop(ParsingEvent? at, string message) => Stop(at is null ? 1 : Line(at), at is null ? 1 : Column(at), message);

        private bool Stop(int line, int column, string message)
        {
            file.AddError(line, column, message);
            return false;
        }

        private static int Line(ParsingEvent e) => (int)e.Start.Line;

        private static int Column(ParsingEvent e) => (int)e.Start.Column;

        private sealed class Frame(ContentNode node, AnchorName anchor)
        {
            public ContentNode Node { get; } = node;
            public AnchorName Anchor { get; } = anchor;
            public long Weight { get; set; } = 1;
            public ContentScalar? PendingKey { get; set; }

            // Large mappings look keys up in a set; small ones scan.
            public Dictionary<string, ContentScalar>? Seen { get; private set; }

            public ContentScalar? FindKey(ContentMap map, string key)
            {
                if (Seen is not null) return Seen.GetValueOrDefault(key);
                foreach (var (k, _) in map.Children)
                {
                    if (k.Value == key) return k;
                }
                if (map.Count >= 16) Seen = map.Children.ToDictionary(p => p.Key.Value, p => p.Key, StringComparer.Ordinal);
                return null;
            }
        }
    }

    public void Error(ContentNode node, string objectPath, string message) =>
        _errors.Add(new ContentError(Path, node.Line, node.Column, objectPath, message));

    public void AddErrors(IEnumerable<ContentError> errors) => _errors.AddRange(errors);

    /// <summary>The mapping, or null after reporting what was expected.</summary>
    public ContentMap? Mapping(ContentNode node, string objectPath, string what)
    {
        if (node is ContentMap m) return m;
        Error(node, objectPath, $"{what} must be a mapping of keys to values, got {Describe(node)}");
        return null;
    }

    /// <summary>The list, or null after reporting what was expected.</summary>
    public ContentList? Sequence(ContentNode node, string objectPath, string what)
    {
        if (node is ContentList s) return s;
        Error(node, objectPath, $"{what} must be a list, got {Describe(node)}");
        return null;
    }

    /// <summary>The scalar text, or null after reporting what was expected.</summary>
    public string? Text(ContentNode node, string objectPath, string what)
    {
        if (node is ContentScalar s) return s.Value;
        Error(node, objectPath, $"{what} must be a text value, got {Describe(node)}");
        return null;
    }

    /// <summary>Reports keys other than the allowed ones, with a suggestion for near misses.</summary>
    public void CheckKeys(ContentMap map, string objectPath, string what, params string[] allowed)
    {
        foreach (var (key, _) in map.Children)
        {
            var name = key.Value;
            if (Array.IndexOf(allowed, name) >= 0) continue;
            var hint = EditDistance.Suggest(name, allowed) is { } s ? $"did you mean '{s}'?" : "expected one of " + string.Join(", ", allowed);
            Error(key, objectPath, $"unknown key '{name}' in {what}; {hint}");
        }
    }

    public static ContentNode? Get(ContentMap map, string key) => map.Get(key);

    // --- Values by key, for files whose keys are fixed (clips, controllers) ---

    /// <summary>A non-empty text under a key; null when absent (an error when required) or not a text.</summary>
    public string? StringAt(ContentMap map, string key, bool required)
    {
        var node = map.Get(key);
        if (node is null)
        {
            if (required) Error(map, "", $"missing '{key}'");
            return null;
        }
        if (node is ContentScalar { Value.Length: > 0 } s) return s.Value;
        Error(node, "", $"'{key}' must be a non-empty text");
        return null;
    }

    /// <summary>A number under a key, or the fallback when absent (an error when required) or not a number.</summary>
    public float FloatAt(ContentMap map, string key, float fallback, bool required = false)
    {
        var node = map.Get(key);
        if (node is null)
        {
            if (required) Error(map, "", $"missing '{key}'");
            return fallback;
        }
        return Number(node, key) ?? fallback;
    }

    /// <summary>A finite number, or null after reporting it.</summary>
    public float? Number(ContentNode node, string what)
    {
        if (node is ContentScalar { Value: var text }
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
            return value;
        Error(node, "", $"'{what}' must be a number");
        return null;
    }

    /// <summary>true or false under a key, or the fallback.</summary>
    public bool BoolAt(ContentMap map, string key, bool fallback)
    {
        var node = map.Get(key);
        if (node is null) return fallback;
        if (node is ContentScalar { Value: "true" }) return true;
        if (node is ContentScalar { Value: "false" }) return false;
        Error(node, "", $"'{key}' must be true or false");
        return fallback;
    }

    /// <summary>[x, y, z], or null after reporting it.</summary>
    public Vector3? Vector(ContentNode node, string what)
    {
        if (node is ContentList { Count: 3 } seq)
        {
            float? x = Number(seq[0], what), y = Number(seq[1], what), z = Number(seq[2], what);
            return x is null || y is null || z is null ? null : new Vector3(x.Value, y.Value, z.Value);
        }
        Error(node, "", $"'{what}' must be a list of three numbers [x, y, z]");
        return null;
    }

    /// <summary>A list under a key; null when absent (an error when required) or not a list.</summary>
    public ContentList? SequenceAt(ContentMap map, string key, bool required)
    {
        var node = map.Get(key);
        if (node is null)
        {
            if (required) Error(map, "", $"missing '{key}'");
            return null;
        }
        if (node is ContentList seq) return seq;
        Error(node, "", $"'{key}' must be a list");
        return null;
    }

    /// <summary>"a" or "an" for a type name in a message.</summary>
    public static string Article(string word) => word.Length > 0 && "AEIOUaeiou".Contains(word[0]) ? "an" : "a";

    /// <summary>True for a plain "~", "null" or empty scalar.</summary>
    public static bool IsNull(ContentNode node) =>
        node is ContentScalar { IsPlain: true, Value: "" or "~" or "null" or "Null" or "NULL" };

    /// <summary>How a node looks in an error message: the text for scalars, its kind otherwise.</summary>
    public static string Describe(ContentNode node) => node switch
    {
        ContentScalar s when IsNull(s) => "nothing",
        ContentScalar s => $"'{s.Value}'",
        ContentList seq => seq.Count == 1 ? "a list of 1 item" : $"a list of {seq.Count} items",
        ContentMap => "a mapping",
        _ => "something else",
    };
}
