using System.Text;

namespace Schoolday.Engine.Text;

/// <summary>
/// The test language: every English text about 40 % longer, its letters accented and the whole in
/// brackets, so that a label too small for a longer language, a glyph the font lacks and text that
/// never went through the tables (it stays plain English) all show at a glance.
/// </summary>
public static class PseudoLanguage
{
    /// <summary>Its code for --set language=; players are never offered it.</summary>
    public const string Code = "pseudo";

    /// <summary>How much longer each text becomes.</summary>
    public const float Growth = 0.4f;

    private const string Plain = "aeiouycnAEIOUYCN";
    private const string Accented = "áéîöüýçñÁÉÎÖÜÝÇÑ";
    private const string Filler = "ıüéöåç";

    /// <summary>The pseudo table made from the English one.</summary>
    public static StringTable From(StringTable english) =>
        StringTable.Of(Code, english.Ids.Select(id => KeyValuePair.Create(id, Stretch(english.TryGet(id, out var t) ? t : ""))));

    /// <summary>One text made longer and accented; placeholders such as {0} stay as they are.</summary>
    public static string Stretch(string text)
    {
        if (text.Length == 0) return text;
        var builder = new StringBuilder(text.Length * 2 + 2);
        builder.Append('[');
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '{' && text.IndexOf('}', i) is > 0 and var close)
            {
                builder.Append(text, i, close - i + 1);
                i = close;
                continue;
            }
            int plain = Plain.IndexOf(c);
            builder.Append(plain < 0 ? c : Accented[plain]);
        }
        // The brackets and the space count towards the growth; the rest is filler letters.
        int more = (int)MathF.Ceiling(text.Length * Growth) - 3;
        if (more > 0)
        {
            builder.Append(' ');
            for (int i = 0; i < more; i++) builder.Append(Filler[i % Filler.Length]);
        }
        builder.Append(']');
        return builder.ToString();
    }
}
