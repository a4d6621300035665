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
    private const string Filler = "éöåüçñ";

    /// <summary>The pseudo table made from the English one.</summary>
    public static StringTable From(StringTable english) =>
        StringTable.Of(Code, english.Ids.Select(id => KeyValuePair.Create(id, Stretch(english.TryGet(id, out var t) ? t : ""))));

    /// <summary>
    /// One text made longer and accented: each word gains 40 % of its length in accented filler,
    /// so that long texts still break where words end; placeholders such as {0} stay as they are.
    /// </summary>
    public static string Stretch(string text)
    {
        if (text.Length == 0) return text;
        var builder = new StringBuilder(text.Length * 2 + 2);
        builder.Append('[');
        int word = 0, filler = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            char c = i < text.Length ? text[i] : ' ';
            if (char.IsLetterOrDigit(c))
            {
                int plain = Plain.IndexOf(c);
                builder.Append(plain < 0 ? c : Accented[plain]);
                word++;
                continue;
            }
            for (int more = (int)MathF.Ceiling(word * Growth); more > 0; more--) builder.Append(Filler[filler++ % Filler.Length]);
            word = 0;
            if (i == text.Length) break;
            if (c == '{' && text.IndexOf('}', i) is > 0 and var close)
            {
                builder.Append(text, i, close - i + 1);
                i = close;
                continue;
            }
            builder.Append(c);
        }
        builder.Append(']');
        return builder.ToString();
    }
}
