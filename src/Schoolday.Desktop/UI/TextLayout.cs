using Raylib_cs;
using Schoolday.Engine.UI;

namespace Schoolday.Desktop.UI;

/// <summary>
/// The lines of one label's text at one size and width, kept until the text, size, font or
/// width changes (labels are measured once, not every frame).
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextLine> _lines = new(4);
    private string? _text;
    private float _size;
    private float _maxWidth;
    private uint _fontTexture;
    private bool _wrap;

    public IReadOnlyList<TextLine> Lines => _lines;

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
        var width = new RaylibWidth(writer, font, size);
        TextWrap.Break(text, maxWidth, wrap, ref width, _lines);
    }

    private readonly struct RaylibWidth(TextDrawer writer, Font font, float size) : ITextWidth
    {
        public float Width(ReadOnlySpan<char> text) => writer.Measure(font, text, size).X;
    }
}
