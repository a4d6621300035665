/*
 * Checks that FontCache falls back to the default font for unusable paths, logging the reason, and
 * caps the atlas size for huge text. Each test reads the fixture's window before it creates its
 * own cache.
 */
using Schoolday.Desktop.UI;
using Schoolday.Engine.Core;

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

        // Both requests use size 20, so equal texture ids show that the rejected path got the
        // default font's own atlas.
        Assert.Equal(fonts.Get("", 20).Texture.Id, font.Texture.Id);
        Assert.Contains(log.Messages(), m => m.StartsWith($"Font '{path}'", StringComparison.Ordinal) && m.Contains(logged, StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_huge_text_size_gets_an_atlas_of_bounded_size()
    {
        _ = fixture.Window;
        using var fonts = new FontCache(WindowFixture.ContentRoot, null);

        Assert.Equal(512, fonts.Get("", 20000).BaseSize);
    }
}
