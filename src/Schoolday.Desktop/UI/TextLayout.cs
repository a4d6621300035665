using Raylib_cs;

namespace Schoolday.Desktop.UI;

/// <summary>
/// The lines of one label's text at one size and width, kept until the text, size, font or
/// width changes (labels are measured once, not every frame).
/// </summary>
internal sealed class TextLayout
{
    public readonly record struct Line(int Start, int Length, float Width);

    private readonly List<Line> _lines = new(4);
    private string? _text;
    private float _size;
    private float _maxWidth;
    private uint _fontTexture;
    private bool _wrap;

    public IReadOnlyList<Line> Lines => _lines;

    /// <summary>Frame in which the owner last drew it (unused layouts are dropped).</summary>
    public int LastUsed;

    public void Update(TextDrawer writer, Font font, string text, float size, float maxWidth, bool wrap)
    {
        if (string.Equals(text, _text, StringComparison.Ordinal) && size == _size && maxWidth == _maxWidth && wrap == _wrap && font.Texture.Id == _fontTexture) return;
        _text = text;
        _size = size;
        _maxWidth = maxWidth;
        _wrap = wrap;
        _fontTexture = font.Texture.Id;
        _lines.Clear();

        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int end = text.IndexOf('\n', paragraph);
            if (end < 0) end = text.Length;
            Break(writer, font, text, paragraph, end, size, wrap ? maxWidth : float.PositiveInfinity);
            paragraph = end + 1;
        }
    }

    // Greedy word wrap: a line takes words while they fit; a word wider than the line stands alone.
    private void Break(TextDrawer writer, Font font, string text, int start, int end, float size, float maxWidth)
    {
        int lineStart = start, lineEnd = start;
        float lineWidth = 0f;
        int word = start;
        while (word < end)
        {
            int wordEnd = text.IndexOf(' ', word, end - word);
            if (wordEnd < 0) wordEnd = end;
            float width = writer.Measure(font, text.AsSpan(lineStart, wordEnd - lineStart), size).X;
            if (width > maxWidth && lineEnd > lineStart)
            {
                _lines.Add(new Line(lineStart, lineEnd - lineStart, lineWidth));
                lineStart = word;
                width = writer.Measure(font, text.AsSpan(lineStart, wordEnd - lineStart), size).X;
            }
            lineEnd = wordEnd;
            lineWidth = width;
            word = wordEnd + 1;
        }
        _lines.Add(new Line(lineStart, lineEnd - lineStart, lineWidth));
    }
}
