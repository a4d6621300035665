using System.Buffers.Binary;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Text;

/// <summary>
/// The glyph advances of a TrueType font, read from the file's own tables (cmap, hhea, hmtx), so
/// that text is measured the same with and without a window. Sizes are line heights in pixels, as
/// the window's font loader takes them: a font of size S is scaled by S / (ascent − descent).
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advances;
    private readonly float _unitsPerPixelHeight;

    private FontMetrics(Dictionary<int, int> glyphOf, ushort[] advances, float height)
    {
        _glyphOf = glyphOf;
        _advances = advances;
        _unitsPerPixelHeight = height;
    }

    /// <summary>Whether the font has a glyph for a character (else the window draws a stand-in).</summary>
    public bool Covers(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>The width of a run of text at a line height of <paramref name="size"/> pixels.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        long units = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) codepoint = char.ConvertToUtf32(text[i], text[++i]);
            // A character the font lacks is drawn as '?'.
            if (!_glyphOf.TryGetValue(codepoint, out int glyph)) _glyphOf.TryGetValue('?', out glyph);
            units += _advances[Math.Min(glyph, _advances.Length - 1)];
        }
        return units * size / _unitsPerPixelHeight;
    }

    /// <summary>Reads a TTF or OTF file's metrics; throws <see cref="InvalidDataException"/> naming the file when it has no usable tables.</summary>
    public static FontMetrics Read(string path)
    {
        var bytes = ContentFile.ReadBytes(path, UI.TextLabel.MaxFontFileBytes);
        try
        {
            return Parse(bytes);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"Font '{path}' cannot be read: {e.Message}", e);
        }
    }

    private static FontMetrics Parse(ReadOnlySpan<byte> font)
    {
        int tables = U16(font, 4);
        int cmap = -1, hhea = -1, hmtx = -1;
        for (int i = 0; i < tables; i++)
        {
            int record = 12 + i * 16;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(font[record..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 8)..]);
            switch (tag)
            {
                case 0x636D6170: cmap = offset; break; // "cmap"
                case 0x68686561: hhea = offset; break; // "hhea"
                case 0x686D7478: hmtx = offset; break; // "hmtx"
            }
        }
        if (cmap < 0 || hhea < 0 || hmtx < 0) throw new InvalidDataException("it lacks a cmap, hhea or hmtx table");
        int height = (short)U16(font, hhea + 4) - (short)U16(font, hhea + 6);
        int metrics = U16(font, hhea + 34);
        if (height <= 0 || metrics == 0) throw new InvalidDataException("its line height or advances are empty");
        var advances = new ushort[metrics];
        for (int i = 0; i < metrics; i++) advances[i] = (ushort)U16(font, hmtx + i * 4);
        return new FontMetrics(ReadCharacterMap(font, cmap), advances, height);
    }

    // The Unicode subtable: format 12 (every plane) where there is one, else format 4 (the first plane).
    private static Dictionary<int, int> ReadCharacterMap(ReadOnlySpan<byte> font, int cmap)
    {
        int format4 = -1, format12 = -1;
        int count = U16(font, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int record = cmap + 4 + i * 8;
            int platform = U16(font, record), encoding = U16(font, record + 2);
            int table = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 4)..]);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            int format = U16(font, table);
            if (format == 12) format12 = table;
            else if (format == 4) format4 = table;
        }
        var map = new Dictionary<int, int>();
        if (format12 >= 0)
        {
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(format12 + 12)..]);
            for (int g = 0; g < groups; g++)
            {
                var group = font[(format12 + 16 + g * 12)..];
                int first = (int)BinaryPrimitives.ReadUInt32BigEndian(group), last = (int)BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(group[8..]);
                for (int c = first; c <= last && c <= 0x10FFFF; c++) map[c] = glyph + (c - first);
            }
            return map;
        }
        if (format4 < 0) throw new InvalidDataException("it has no Unicode character map");
        int segments = U16(font, format4 + 6) / 2;
        int ends = format4 + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, ranges = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2), range = U16(font, ranges + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(font, ranges + s * 2 + range + (c - start) * 2);
                if (glyph != 0 && range != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> font, int at) => BinaryPrimitives.ReadUInt16BigEndian(font[at..]);
}
