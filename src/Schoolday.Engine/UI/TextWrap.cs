namespace Schoolday.Engine.UI;

/// <summary>Measures a run of text in one font at one size (a struct, so wrapping allocates nothing).</summary>
public interface ITextWidth
{
    float Width(ReadOnlySpan<char> text);
}

/// <summary>One line of a label's text: where it starts in the text, how long it is, how wide.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// How a label's text breaks into lines: at each '\n', and with <c>wrap</c> greedily at spaces, a
/// line taking words while they fit (a word wider than the line stands alone). The window draws
/// these lines and the headless checks measure them, so both agree on what fits.
/// </summary>
public static class TextWrap
{
    /// <summary>A line's height as a share of the font size.</summary>
    public const float LineSpacing = 1.15f;

    public static void Break<TWidth>(string text, float maxWidth, bool wrap, ref TWidth measure, List<TextLine> lines)
        where TWidth : ITextWidth
    {
        lines.Clear();
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int end = text.IndexOf('\n', paragraph);
            if (end < 0) end = text.Length;
            BreakParagraph(text, paragraph, end, wrap ? maxWidth : float.PositiveInfinity, ref measure, lines);
            paragraph = end + 1;
        }
    }

    private static void BreakParagraph<TWidth>(string text, int start, int end, float maxWidth, ref TWidth measure, List<TextLine> lines)
        where TWidth : ITextWidth
    {
        int lineStart = start, lineEnd = start;
        float lineWidth = 0f;
        int word = start;
        while (word < end)
        {
            int wordEnd = text.IndexOf(' ', word, end - word);
            if (wordEnd < 0) wordEnd = end;
            float width = measure.Width(text.AsSpan(lineStart, wordEnd - lineStart));
            if (width > maxWidth && lineEnd > lineStart)
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
                lineStart = word;
                width = measure.Width(text.AsSpan(lineStart, wordEnd - lineStart));
            }
            lineEnd = wordEnd;
            lineWidth = width;
            word = wordEnd + 1;
        }
        lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
    }
}
