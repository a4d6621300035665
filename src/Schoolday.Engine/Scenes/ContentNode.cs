namespace Schoolday.Engine.Scenes;

/// <summary>
/// A node of a content file's YAML tree with the line and column it starts at. The tree is built
/// by <see cref="YamlFile"/> from the parser's events, so only what content files use is kept:
/// scalars, lists and mappings whose keys are scalars.
/// </summary>
public abstract class ContentNode
{
    // A large scene holds millions of nodes: a scalar's style shares the column's word.
    private const int QuotedBit = 1 << 31;

    private readonly int _columnAndQuoted;

    protected ContentNode(int line, int column)
        : this(line, column, quoted: false)
    {
    }

    private protected ContentNode(int line, int column, bool quoted)
    {
        Line = line;
        _columnAndQuoted = quoted ? column | QuotedBit : column;
    }

    /// <summary>1-based line of the node's first character.</summary>
    public int Line { get; }

    /// <summary>1-based column of the node's first character.</summary>
    public int Column => _columnAndQuoted & ~QuotedBit;

    private protected bool Quoted => (_columnAndQuoted & QuotedBit) != 0;
}

/// <summary>A text value; <see cref="IsPlain"/> is false when it was quoted or a block scalar.</summary>
public sealed class ContentScalar(string value, bool isPlain, int line, int column) : ContentNode(line, column, quoted: !isPlain)
{
    public string Value { get; } = value;

    public bool IsPlain => !Quoted;
}

/// <summary>A list of nodes.</summary>
public sealed class ContentList(int line, int column) : ContentNode(line, column)
{
    public List<ContentNode> Children { get; } = new();

    public int Count => Children.Count;

    public ContentNode this[int index] => Children[index];

    public List<ContentNode>.Enumerator GetEnumerator() => Children.GetEnumerator();
}

/// <summary>A mapping in file order; keys are unique scalars (the reader refuses anything else).</summary>
public sealed class ContentMap(int line, int column) : ContentNode(line, column)
{
    public List<KeyValuePair<ContentScalar, ContentNode>> Children { get; } = new();

    public int Count => Children.Count;

    /// <summary>The value under a key, or null. Mappings here are small; a scan beats hashing.</summary>
    public ContentNode? Get(string key)
    {
        foreach (var (k, value) in Children)
        {
            if (k.Value == key) return value;
        }
        return null;
    }
}
