namespace Schoolday.Engine.Scenes;

/// <summary>
/// Reads the plain YAML that content files are written in (block mappings and lists, one-line flow
/// lists and mappings, plain and one-line quoted scalars, comments) straight into the content tree,
/// with the same values, styles, lines and columns as the general parser gives. The general parser
/// makes several objects per value, which for a large scene is most of its read; this reader makes
/// only the tree. It gives up on anything else (anchors, tags, escapes, multi-line scalars, tabs,
/// odd indentation, duplicate keys, every error): the general parser then reads the file as before,
/// so it alone decides what is an error and where.
/// </summary>
internal sealed class SimpleYamlReader
{
    // The general parser limits a key on one line to this many characters.
    private const int MaxKeyLength = 1024;

    // Mappings with more keys than this look a new key up in a set.
    private const int ScannedKeys = 16;

    private readonly byte[] _utf8;
    private readonly Utf8StringPool _strings = new();
    private readonly List<KeyValuePair<ContentScalar, ContentNode>> _pairs = new();
    private readonly List<ContentNode> _items = new();
    private int _pos;
    private int _line = 1;
    private int _lineStart;

    // Columns count characters: how many lie before a place on this line, counted up to it once.
    private int _countedTo;
    private int _countedCharacters;
    private int _nodes;
    private int _depth;

    // The indent of the line the reader stands on (its first character that is no space), -1 at the end.
    private int _indent;

    private SimpleYamlReader(byte[] utf8, int start)
    {
        _utf8 = utf8;
        _pos = _lineStart = _countedTo = start;
    }

    /// <summary>The tree of UTF-8 text from <paramref name="start"/> on, or null when it is not in the plain form (or holds nothing).</summary>
    public static ContentNode? TryRead(byte[] utf8, int start = 0)
    {
        if (!OnlyPlainCharacters(utf8.AsSpan(start))) return null;
        var reader = new SimpleYamlReader(utf8, start);
        try
        {
            reader.StartLine();
            if (reader._indent < 0) return null;
            var root = reader.Block(reader._indent, -1);
            return reader._indent < 0 ? root : null;
        }
        catch (NotPlain)
        {
            return null;
        }
    }

    // Valid UTF-8 of line feeds, printable ASCII and printable characters beyond it; no tabs,
    // carriage returns, other line breaks, byte order marks or characters beyond the first plane
    // (two UTF-16 units), whose columns and meaning this reader leaves alone.
    private static bool OnlyPlainCharacters(ReadOnlySpan<byte> utf8)
    {
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) return false;
        for (int i = 0; i < utf8.Length; i++)
        {
            byte b = utf8[i];
            if (b is >= 0x20 and < 0x7f or (byte)'\n') continue;
            if (b < 0x80) return false;
            // A continuation byte of a character checked at its first byte.
            if (b < 0xc0) continue;
            if (b >= 0xf0) return false;
            // U+0080 to U+009F, U+2028 and U+2029, U+FEFF, U+FFFE and U+FFFF.
            if (b == 0xc2 && utf8[i + 1] < 0xa0) return false;
            if (b == 0xe2 && utf8[i + 1] == 0x80 && utf8[i + 2] is 0xa8 or 0xa9) return false;
            if (b == 0xef && ((utf8[i + 1] == 0xbb && utf8[i + 2] == 0xbf) || (utf8[i + 1] == 0xbf && utf8[i + 2] >= 0xbe))) return false;
        }
        return true;
    }

    private sealed class NotPlain : Exception;

    // Thrown where the text leaves the plain form; the general parser reads the file instead.
    private static NotPlain GiveUp() => new();

    private int Column
    {
        get
        {
            if (_countedTo < _lineStart || _countedTo > _pos)
            {
                _countedTo = _lineStart;
                _countedCharacters = 0;
            }
            for (; _countedTo < _pos; _countedTo++)
            {
                if ((_utf8[_countedTo] & 0xc0) != 0x80) _countedCharacters++;
            }
            return _countedCharacters + 1;
        }
    }

    // Bytes as characters: those of a character beyond ASCII are none of the marks the reader looks for.
    private char At(int offset) => _pos + offset < _utf8.Length ? (char)_utf8[_pos + offset] : '\0';

    private char Current => At(0);

    // Moves to the first character of the next line that holds more than spaces and a comment.
    private void NextLine()
    {
        if (PastLineEnd()) StartLine();
    }

    // From the start of a line, moves to the first one (this or a later) that holds more than spaces and a comment.
    private void StartLine()
    {
        while (true)
        {
            while (_pos < _utf8.Length && (char)_utf8[_pos] == ' ') _pos++;
            char c = Current;
            if (c is '\n' or '#')
            {
                if (!PastLineEnd()) return;
                continue;
            }
            if (c == '\0')
            {
                _indent = -1;
                return;
            }
            // Document markers and directives start a line; the general parser reads those.
            if (_pos == _lineStart && (c == '%' || (c is '-' or '.' && At(1) == c && At(2) == c))) throw GiveUp();
            _indent = _pos - _lineStart;
            return;
        }
    }

    // Moves past this line's end; false (and the end of the text) when it has none.
    private bool PastLineEnd()
    {
        while (_pos < _utf8.Length && (char)_utf8[_pos] != '\n') _pos++;
        if (_pos >= _utf8.Length)
        {
            _indent = -1;
            return false;
        }
        _pos++;
        _line++;
        _lineStart = _pos;
        return true;
    }

    // Spaces, then the end of the line or a comment: the rest of the line holds nothing.
    private bool RestIsEmpty()
    {
        int p = _pos;
        while (p < _utf8.Length && (char)_utf8[p] == ' ') p++;
        if (p >= _utf8.Length || (char)_utf8[p] == '\n') return true;
        return (char)_utf8[p] == '#' && p > _pos;
    }

    private void SkipSpaces()
    {
        while (_pos < _utf8.Length && (char)_utf8[_pos] == ' ') _pos++;
    }

    private void EndOfLine()
    {
        if (!RestIsEmpty()) throw GiveUp();
        NextLine();
    }

    private static bool IsBlankOrEnd(char c) => c is ' ' or '\n' or '\0';

    private void Count()
    {
        if (++_nodes > ContentLimits.MaxYamlNodes) throw GiveUp();
    }

    private void Enter()
    {
        if (++_depth >= ContentLimits.MaxYamlDepth - 1) throw GiveUp();
    }

    // A node that starts where the reader stands on a line of indent `indent`, inside a block whose indent is `parent`.
    private ContentNode Block(int indent, int parent)
    {
        if (Current == '-' && IsBlankOrEnd(At(1))) return BlockList(indent);
        if (IsKeyHere()) return BlockMap(indent);
        var node = Node(flow: false);
        EndOfLine();
        // A next line deeper than the block around would continue a multi-line scalar.
        if (_indent > parent) throw GiveUp();
        return node;
    }

    // The value after "key:" or "-" at the end of a line: a block on deeper lines, a list at the
    // mapping's own indent, or nothing.
    private ContentNode BlockValue(int owner, bool listMayShareIndent, int line, int column)
    {
        NextLine();
        if (_indent > owner) return Block(_indent, owner);
        if (listMayShareIndent && _indent == owner && Current == '-' && IsBlankOrEnd(At(1))) return BlockList(owner);
        return Empty(line, column);
    }

    private ContentScalar Empty(int line, int column)
    {
        Count();
        return new ContentScalar("", true, line, column);
    }

    private ContentList BlockList(int indent)
    {
        Enter();
        Count();
        var list = new ContentList(_line, Column);
        int first = _items.Count;
        while (_indent == indent && Current == '-' && IsBlankOrEnd(At(1)))
        {
            int line = _line, column = Column;
            _pos++;
            if (RestIsEmpty())
            {
                _items.Add(BlockValue(indent, listMayShareIndent: false, line, column + 1));
            }
            else
            {
                SkipSpaces();
                // What follows the dash on its line is a block of its own at that column.
                _indent = _pos - _lineStart;
                _items.Add(Block(_indent, indent));
            }
            if (_indent > indent) throw GiveUp();
        }
        Finish(list.Children, _items, first);
        _depth--;
        return list;
    }

    private ContentMap BlockMap(int indent)
    {
        Enter();
        Count();
        var map = new ContentMap(_line, Column);
        int first = _pairs.Count;
        HashSet<string>? keys = null;
        while (_indent == indent)
        {
            if (!IsKeyHere()) throw GiveUp();
            var key = PlainScalar(flow: false);
            if (key.Value.Length > MaxKeyLength) throw GiveUp();
            CheckUnique(first, key, ref keys);
            int line = _line, column = Column;
            _pos++; // the colon
            ContentNode value;
            if (RestIsEmpty())
            {
                value = BlockValue(indent, listMayShareIndent: true, line, column + 1);
            }
            else
            {
                SkipSpaces();
                if (Current == '-' && IsBlankOrEnd(At(1))) throw GiveUp();
                value = Node(flow: false);
                EndOfLine();
            }
            _pairs.Add(new(key, value));
            if (_indent > indent) throw GiveUp();
        }
        Finish(map.Children, _pairs, first);
        _depth--;
        return map;
    }

    // A key the mapping has already is an error. Small mappings scan; large ones keep a set of their keys.
    private void CheckUnique(int first, ContentScalar key, ref HashSet<string>? keys)
    {
        if (keys is not null)
        {
            if (!keys.Add(key.Value)) throw GiveUp();
            return;
        }
        for (int i = first; i < _pairs.Count; i++)
        {
            if (_pairs[i].Key.Value == key.Value) throw GiveUp();
        }
        if (_pairs.Count - first < ScannedKeys) return;
        keys = new HashSet<string>(StringComparer.Ordinal) { key.Value };
        for (int i = first; i < _pairs.Count; i++) keys.Add(_pairs[i].Key.Value);
    }

    // Items collect on a shared stack while their container is open; it takes exactly as many as it has.
    private static void Finish<T>(List<T> target, List<T> stack, int first)
    {
        int count = stack.Count - first;
        target.Capacity = count;
        for (int i = first; i < stack.Count; i++) target.Add(stack[i]);
        stack.RemoveRange(first, count);
    }

    // Whether the line from here is "key:" followed by a space or its end: a plain key on one line.
    private bool IsKeyHere()
    {
        if (!StartsPlain(flow: false)) return false;
        for (int p = _pos; p < _utf8.Length; p++)
        {
            char c = (char)_utf8[p];
            if (c == '\n') return false;
            if (c == '#' && (char)_utf8[p - 1] == ' ') return false;
            // The general parser reads "a *b: c" as one scalar.
            if (c == '*' && (char)_utf8[p - 1] == ' ') throw GiveUp();
            if (c == ':') return p + 1 >= _utf8.Length || (char)_utf8[p + 1] is ' ' or '\n';
        }
        return false;
    }

    // A scalar or flow collection on this line, where the reader stands, in a block or inside a flow
    // collection. What may follow it ("a: b: c" is an error) is its caller's to check.
    private ContentNode Node(bool flow)
    {
        switch (Current)
        {
            case '[':
                return FlowList();
            case '{':
                return FlowMap();
            case '\'':
            case '"':
                return Quoted();
            default:
                if (!StartsPlain(flow)) throw GiveUp();
                return PlainScalar(flow);
        }
    }

    private bool StartsPlain(bool flow)
    {
        char c = Current;
        if (c == '-') return !IsBlankOrEnd(At(1)) && !(flow && At(1) is ',' or '[' or ']' or '{' or '}');
        return c is not ('\0' or ' ' or '\n' or '?' or ':' or ',' or '[' or ']' or '{' or '}' or '#' or '&' or '*' or '!' or '|' or '>' or '\'' or '"' or '%' or '@' or '`');
    }

    // A plain scalar on one line, up to ": ", " #", the line's end or (in flow) a flow indicator.
    // A colon anywhere else is left to the general parser.
    private ContentScalar PlainScalar(bool flow)
    {
        int line = _line, column = Column;
        int start = _pos, end = _pos;
        while (_pos < _utf8.Length)
        {
            char c = (char)_utf8[_pos];
            if (c == '\n') break;
            if (c == ':')
            {
                if (IsBlankOrEnd(At(1))) break;
                throw GiveUp();
            }
            if (c == '#' && (char)_utf8[_pos - 1] == ' ') break;
            if (c == '*' && (char)_utf8[_pos - 1] == ' ') throw GiveUp();
            if (flow && c is ',' or '[' or ']' or '{' or '}') break;
            _pos++;
            if (c != ' ') end = _pos;
        }
        _pos = end;
        Count();
        return new ContentScalar(Text(start, end - start), true, line, column);
    }

    // A quoted scalar on one line; escapes and line folding are left to the general parser.
    private ContentScalar Quoted()
    {
        int line = _line, column = Column;
        char quote = Current;
        _pos++;
        int start = _pos;
        bool doubled = false;
        while (true)
        {
            char c = Current;
            if (c is '\n' or '\0' || (c == '\\' && quote == '"')) throw GiveUp();
            if (c == quote)
            {
                if (quote == '\'' && At(1) == '\'')
                {
                    doubled = true;
                    _pos += 2;
                    continue;
                }
                break;
            }
            _pos++;
        }
        string value = doubled ? System.Text.Encoding.UTF8.GetString(_utf8, start, _pos - start).Replace("''", "'") : Text(start, _pos - start);
        _pos++;
        // A quoted key ("'a': 1") is left to the general parser.
        if (Current == ':') throw GiveUp();
        Count();
        return new ContentScalar(value, false, line, column);
    }

    private ContentList FlowList()
    {
        Enter();
        Count();
        var list = new ContentList(_line, Column);
        int first = _items.Count;
        _pos++;
        SkipSpaces();
        if (Current != ']')
        {
            do
            {
                var item = Node(flow: true);
                // "[a: b]" is a mapping of one pair.
                if (Current == ':') throw GiveUp();
                _items.Add(item);
            }
            while (NextFlowEntry(']'));
        }
        _pos++;
        Finish(list.Children, _items, first);
        _depth--;
        return list;
    }

    private ContentMap FlowMap()
    {
        Enter();
        Count();
        var map = new ContentMap(_line, Column);
        int first = _pairs.Count;
        HashSet<string>? keys = null;
        _pos++;
        SkipSpaces();
        if (Current != '}')
        {
            do
            {
                if (!StartsPlain(flow: true)) throw GiveUp();
                var key = PlainScalar(flow: true);
                if (Current != ':' || At(1) != ' ') throw GiveUp();
                CheckUnique(first, key, ref keys);
                _pos++;
                SkipSpaces();
                if (Current is ',' or '}' or '\n' or '\0' or '#') throw GiveUp();
                var value = Node(flow: true);
                if (Current == ':') throw GiveUp();
                _pairs.Add(new(key, value));
            }
            while (NextFlowEntry('}'));
        }
        _pos++;
        Finish(map.Children, _pairs, first);
        _depth--;
        return map;
    }

    // After an entry of a flow collection: true past a comma with another entry to come, false at its end.
    private bool NextFlowEntry(char close)
    {
        SkipSpaces();
        if (Current == close) return false;
        if (Current != ',') throw GiveUp();
        _pos++;
        SkipSpaces();
        // "[a, ]" and "[a,, b]" are left to the general parser.
        if (Current == close || Current == ',') throw GiveUp();
        return true;
    }

    private string Text(int start, int length) => _strings.Get(_utf8.AsSpan(start, length));
}
