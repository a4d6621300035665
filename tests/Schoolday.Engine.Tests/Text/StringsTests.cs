/*
 * Checks which text Strings shows for an id, and that the pseudo language of
 * PseudoLanguage.Stretch can stand in a real layout. The first test works on two small tables in
 * memory and its own log. The second compares each stretched text with its English source and with
 * the glyphs of two fonts read from the repository.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Text;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.Text;

public sealed class StringsTests
{
    private static readonly StringTable English = StringTable.Of("en", [KeyValuePair.Create("menu.play", "Play"), KeyValuePair.Create("menu.quit", "Quit")]);
    /// <summary>
    /// menu.quit is left out, so that asking for it in Spanish has to fall back to "Quit".
    /// </summary>
    private static readonly StringTable Spanish = StringTable.Of("es", [KeyValuePair.Create("menu.play", "Jugar")]);

    [Fact]
    public void An_id_shows_in_the_language_in_use_else_in_English_else_as_itself_said_once()
    {
        var log = new EngineLog { Console = false };
        var strings = new Strings([English, Spanish], log);
        Assert.True(strings.Use("es"));
        // A language without a table is refused and the one in use stays: the next assertion still
        // finds "es".
        Assert.False(strings.Use("fr"));

        Assert.Equal(("es", "Jugar", "Quit"), (strings.Language, strings.Get("menu.play"), strings.Get("menu.quit")));
        Assert.Equal(("menu.gone", "menu.gone"), (strings.Get("menu.gone"), strings.Resolve("@menu.gone")));
        // The id was asked for twice above, by Get and by Resolve, yet one message is expected.
        Assert.Equal(["String 'menu.gone' is in no string table; showing the id"], log.Since(0).Select(e => e.Message));
        // Only "@" and an id is an id: anything else is shown as written.
        Assert.Equal(["Jugar", "@Menu", "@", "user@example.com", "7:00 AM"], new[] { "@menu.play", "@Menu", "@", "user@example.com", "7:00 AM" }.Select(strings.Resolve));
        Assert.Equal(["en", "es"], strings.Languages);
        // A region falls back to its language, a language without a table to English, and neither
        // case nor an underscore stands in the way.
        Assert.Equal(("es", "en", "es"), (strings.Match("es-MX"), strings.Match("fr"), strings.Match("ES_es")));
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Finish {0} to open this level")]
    [InlineData("The teacher saw you. Wait until she looks the other way, then sneak to the front door.")]
    public void The_pseudo_language_is_some_40_percent_longer_keeps_placeholders_and_every_font_draws_it(string english)
    {
        var pseudo = PseudoLanguage.Stretch(english);
        // The added 8 leaves room for short texts: "Play" has 4 characters, so 5.4 to 13.6 allows
        // 6 to 13.
        Assert.InRange(pseudo.Length, english.Length * 1.35, english.Length * 1.4 + 8);
        Assert.Equal(StringTableCheck.Placeholders(english), StringTableCheck.Placeholders(pseudo));
        Assert.Equal(english.Split(' ').Length, pseudo.Split(' ').Length);   // it still breaks where the words end
        foreach (var font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            var metrics = FontMetrics.Read(Path.Combine(RepositoryContent.Root, "fonts", font));
            // Runes, not chars, so that a character made of a surrogate pair would be looked up as
            // one code point.
            Assert.All(pseudo.EnumerateRunes(), rune => Assert.True(metrics.Covers(rune.Value), $"{font} lacks {rune}"));
        }
    }
}
