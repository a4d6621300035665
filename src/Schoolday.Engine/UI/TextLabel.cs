using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>Draws text in its rectangle, wrapped at word boundaries to the rectangle's width.</summary>
public sealed class TextLabel : Graphic
{
    /// <summary>The default font under content/.</summary>
    public const string DefaultFont = "fonts/DejaVuSans.ttf";

    public TextLabel() => color = new Color(0.12f, 0.12f, 0.12f);

    public string text = "";

    /// <summary>Largest line height; a font's atlas grows with the square of its size.</summary>
    public const int MaxFontSize = 256;

    /// <summary>Largest font file read.</summary>
    public const long MaxFontFileBytes = 32L << 20;

    /// <summary>Height of a line in reference pixels.</summary>
    [ValueRange(1, MaxFontSize)]
    public int fontSize = 24;

    public TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>A TTF file under content/ ("fonts/DejaVuSans-Bold.ttf"); empty for the default font.</summary>
    [ContentPath(MaxFontFileBytes, ".ttf", ".otf")]
    public string font = "";

    /// <summary>Breaks lines that are wider than the rectangle.</summary>
    public bool wrap = true;
}
