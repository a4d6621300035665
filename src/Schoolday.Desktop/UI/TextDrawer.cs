/*
 * Turns spans of text into zero-terminated UTF-8 for raylib. Measure and Draw encode into the same
 * array, so each call overwrites the bytes of the one before.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Schoolday.Desktop.UI;

/// <summary>
/// Measures and draws strings through one reusable UTF-8 buffer, so that text costs no
/// allocation per frame.
/// </summary>
internal sealed unsafe class TextDrawer
{
    private byte[] _utf8 = new byte[512];

    public Vector2 Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return new Vector2(0f, size);
        fixed (byte* bytes = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)bytes, size, FontCache.SpacingFor(font, size));
    }

    public void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (text.IsEmpty) return;
        fixed (byte* bytes = Encode(text)) Raylib.DrawTextEx(font, (sbyte*)bytes, position, size, FontCache.SpacingFor(font, size), color);
    }

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        // Worst case plus the terminator: 200 characters may need 603 + 1 bytes, so the 512-byte
        // buffer grows to 1024. Doubling keeps slowly lengthening text from reallocating each
        // time.
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }
}
