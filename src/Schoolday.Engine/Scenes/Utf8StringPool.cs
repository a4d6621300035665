using System.Text;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Strings made from UTF-8 text, each short one made once: a large scene repeats the same names,
/// keys and numbers tens of thousands of times, and a read keeps a single copy of each.
/// </summary>
internal sealed class Utf8StringPool
{
    // Longer texts rarely repeat; they are made as they come.
    private const int MaxPooledBytes = 64;

    private string?[] _strings = new string?[256];
    private int[] _hashes = new int[256];
    private int _count;

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > MaxPooledBytes) return Encoding.UTF8.GetString(utf8);
        int hash = Hash(utf8);
        int mask = _strings.Length - 1;
        int slot = hash & mask;
        for (; _strings[slot] is { } known; slot = (slot + 1) & mask)
        {
            if (_hashes[slot] == hash && Same(known, utf8)) return known;
        }
        var text = Encoding.UTF8.GetString(utf8);
        _strings[slot] = text;
        _hashes[slot] = hash;
        if (++_count * 2 > _strings.Length) Grow();
        return text;
    }

    private static int Hash(ReadOnlySpan<byte> utf8)
    {
        uint hash = 2166136261;
        foreach (byte b in utf8) hash = (hash ^ b) * 16777619;
        return (int)(hash & int.MaxValue);
    }

    private static bool Same(string known, ReadOnlySpan<byte> utf8)
    {
        if (known.Length == utf8.Length) return Ascii.Equals(utf8, known);
        Span<byte> encoded = stackalloc byte[MaxPooledBytes];
        return Encoding.UTF8.TryGetBytes(known, encoded, out int written) && encoded[..written].SequenceEqual(utf8);
    }

    private void Grow()
    {
        var strings = _strings;
        var hashes = _hashes;
        _strings = new string?[strings.Length * 2];
        _hashes = new int[strings.Length * 2];
        int mask = _strings.Length - 1;
        for (int i = 0; i < strings.Length; i++)
        {
            if (strings[i] is not { } text) continue;
            int slot = hashes[i] & mask;
            while (_strings[slot] is not null) slot = (slot + 1) & mask;
            _strings[slot] = text;
            _hashes[slot] = hashes[i];
        }
    }
}
