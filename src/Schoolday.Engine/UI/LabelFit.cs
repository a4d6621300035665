using Schoolday.Engine.Scenes;
using Schoolday.Engine.Text;

namespace Schoolday.Engine.UI;

/// <summary>
/// Whether labels' text fits their boxes, measured from the fonts' own metrics without a window:
/// the lines the window would draw (<see cref="TextWrap"/>), as wide and as tall as it draws them.
/// </summary>
public sealed class LabelFit
{
    private readonly string? _contentRoot;
    private readonly Dictionary<string, FontMetrics> _fonts = new(StringComparer.Ordinal);
    private readonly List<TextLine> _lines = new();

    public LabelFit(string? contentRoot) => _contentRoot = contentRoot;

    /// <summary>A font's metrics by its content path ("" is the default font).</summary>
    public FontMetrics Font(string contentPath)
    {
        string path = contentPath.Length == 0 ? TextLabel.DefaultFont : contentPath;
        if (_fonts.TryGetValue(path, out var metrics)) return metrics;
        if (_contentRoot is null) throw new InvalidOperationException("Labels are measured against a content folder's fonts");
        metrics = FontMetrics.Read(ContentLibrary.Resolve(_contentRoot, path));
        _fonts[path] = metrics;
        return metrics;
    }

    /// <summary>
    /// The size that <paramref name="text"/> takes in a label's box of <paramref name="box"/> window
    /// pixels, its font size scaled by <paramref name="scale"/> (the UI's scale times the player's
    /// text size): the widest line and the height of all lines.
    /// </summary>
    public (float Width, float Height, int Lines) Measure(TextLabel label, string text, Rect box, float scale)
    {
        float pixels = MathF.Round(label.fontSize * scale);
        var width = new MetricsWidth(Font(label.font), pixels);
        TextWrap.Break(text, box.Width, label.wrap, ref width, _lines);
        float widest = 0f;
        foreach (var line in _lines) widest = MathF.Max(widest, line.Width);
        return (widest, _lines.Count * pixels * TextWrap.LineSpacing, _lines.Count);
    }

    /// <summary>
    /// What does not fit, or null: a line wider than the box, or lines that wrap below its bottom.
    /// One line may stand taller than a short box (its letters take less than the line spacing).
    /// </summary>
    public string? Overflow(TextLabel label, string text, Rect box, float scale)
    {
        if (text.Length == 0) return null;
        var (width, height, lines) = Measure(label, text, box, scale);
        if (width > box.Width + 0.5f) return $"is {width:0} px wide in a box of {box.Width:0}";
        if (lines > 1 && height > box.Height + 0.5f) return $"takes {lines} lines, {height:0} px, in a box {box.Height:0} high";
        return null;
    }

    private readonly struct MetricsWidth(FontMetrics font, float size) : ITextWidth
    {
        public float Width(ReadOnlySpan<char> text) => font.Measure(text, size);
    }
}
