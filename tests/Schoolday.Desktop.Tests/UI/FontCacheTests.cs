/*
 * Checks the window's font cache: what it returns for a path it can't use, how large an atlas it
 * makes, and whether its glyphs and text widths agree with the string tables and the engine's
 * headless measure. Each test asks the fixture for its window first, because raylib can load a
 * font's texture only while a window is open.
 */
using Schoolday.Desktop.UI;
using Schoolday.Engine.Core;
using Schoolday.Engine.Text;
using Schoolday.Engine.UI;

namespace Schoolday.Desktop.Tests.UI;

[Collection(WindowCollection.Name)]
public sealed class FontCacheTests(WindowFixture fixture)
{
    [WindowTheory]
    [InlineData("/etc/passwd", "is refused ('/etc/passwd' is not a path under the content folder)")]
    [InlineData("../../../../etc/passwd", "leaves the content folder")]
    [InlineData("fonts/none.ttf", "not found under content")]
    public void A_font_path_outside_content_or_missing_draws_with_the_default_font(string path, string logged)
    {
        _ = fixture.Window;
        using var log = new EngineLog { Console = false };
        using var fonts = new FontCache(WindowFixture.ContentRoot, log);

        var font = fonts.Get(path, 20);

        // Equal texture ids mean the very same atlas as the default font's at that size, not just
        // one that looks alike.
        Assert.Equal(fonts.Get("", 20).Texture.Id, font.Texture.Id);
        Assert.Contains(log.Messages(), m => m.StartsWith($"Font '{path}'", StringComparison.Ordinal) && m.Contains(logged, StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_huge_text_size_gets_an_atlas_of_bounded_size()
    {
        _ = fixture.Window;
        using var fonts = new FontCache(WindowFixture.ContentRoot, null);

        // The requested 20000 pixels are cut to 512.
        Assert.Equal(512, fonts.Get("", 20000).BaseSize);
    }

    [WindowTheory]
    [InlineData("")]
    [InlineData("fonts/DejaVuSans-Bold.ttf")]
    public void Every_character_of_the_tables_has_its_own_glyph_and_text_measures_as_the_engine_measures_it(string path)
    {
        _ = fixture.Window;
        using var fonts = new FontCache(WindowFixture.ContentRoot, null);
        var font = fonts.Get(path, 26);
        // Raylib answers with the question mark's index for a character the font lacks, so that
        // index marks a missing glyph.
        int unknown = Raylib_cs.Raylib.GetGlyphIndex(font, '?');
        var strings = Strings.Load(WindowFixture.ContentRoot, null);
        var drawn = "áéíóúñ¿¡üÁÉÍÓÚÑÜ«»…" + string.Concat(strings.Codepoints().Where(c => c > 127).Select(char.ConvertFromUtf32));
        // Runes keep a character outside the 16-bit range whole, where a loop over chars would
        // look up its two halves.
        Assert.All(drawn.EnumerateRunes(), rune => Assert.NotEqual(unknown, Raylib_cs.Raylib.GetGlyphIndex(font, rune.Value)));

        // The headless measure is never narrower than the window's: the window's atlas rounds each
        // glyph's advance down to a whole pixel, so it may come out up to a pixel a glyph narrower.
        var metrics = new LabelFit(WindowFixture.ContentRoot).Font(path);
        var writer = new TextDrawer();
        foreach (var text in new[] { "Play", "¡Menudo día!", "Sincr. vertical", "[Çömîñgéöå sööñüç: Sümmérñéö Çámpåü!]" })
        {
            // Loaded and measured at the same size, 26, so the rounding stays in whole pixels:
            // "Play", with four letters, may come out up to 4 narrower than the headless width but
            // at most 0.5 wider.
            float window = writer.Measure(font, text, 26).X, headless = metrics.Measure(text, 26);
            Assert.InRange(window, headless - text.Length, headless + 0.5f);
        }
    }
}
