using Schoolday.Engine.Core;
using Schoolday.Engine.Text;

namespace Schoolday.Engine.UI;

/// <summary>
/// Draws text in its rectangle, wrapped at word boundaries to the rectangle's width. Text written
/// as a string id ("@menu.play") shows that id's words in the player's language, from the moment
/// the label is built, and follows a change of language until something sets other text.
/// </summary>
public sealed class TextLabel : Graphic
{
    /// <summary>The default font under content/.</summary>
    public const string DefaultFont = "fonts/DejaVuSans.ttf";

    public TextLabel() => color = new Color(0.12f, 0.12f, 0.12f);

    public string text = "";

    private string? _shown;

    /// <summary>The string id the label shows ("" when its text was set as it is).</summary>
    public string Key { get; private set; } = "";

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

    /// <summary>Shows content text: an "@id" is looked up (and followed), anything else is shown as written.</summary>
    public void Show(string textOrId)
    {
        text = textOrId;
        Localize();
    }

    /// <summary>
    /// Looks the label's id up again in the language in use; a label whose text was set by hand
    /// since it last showed its id keeps that text and lets the id go.
    /// </summary>
    public void Localize()
    {
        if (Strings.IdOf(text) is { } id) Key = id;
        else if (Key.Length > 0 && !ReferenceEquals(text, _shown)) Key = "";
        if (Key.Length == 0) return;
        text = _shown = Strings.Of(World).Get(Key);
    }

    internal override void OnBuilt() => Localize();

    /// <summary>Every label of the world, shown or not, looks its id up again (after a change of language).</summary>
    public static void LocalizeAll(World world)
    {
        var labels = new List<TextLabel>();
        foreach (var root in world.RootObjects)
        {
            labels.Clear();
            root.GetComponentsInChildren(labels, includeInactive: true);
            foreach (var label in labels) label.Localize();
        }
    }
}
