/*
 * Checks that Sprite.FromFile decodes a PNG to raw RGBA bytes and turns an unusable file into an
 * InvalidDataException that names it. Files are written to a temporary folder, loaded back, and
 * removed with the folder in Dispose.
 */
using Schoolday.Engine.UI;
using Schoolday.Scripting;
using Schoolday.Testing;

namespace Schoolday.Engine.Tests.UI;

public sealed class SpriteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("sprites").FullName;

    [Fact]
    public void A_png_file_decodes_to_rgba_pixels()
    {
        var path = Path.Combine(_dir, "two.png");
        // Two pixels, four bytes each: opaque red, then blue at alpha 128, which shows that alpha
        // is kept.
        File.WriteAllBytes(path, TestPng.Encode(2, 1, [255, 0, 0, 255, 0, 0, 255, 128]));

        var sprite = Sprite.FromFile(path);

        Assert.Equal((2, 1), (sprite.Width, sprite.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, sprite.Pixels.ToArray());
        Assert.False(sprite.IsShape);
    }

    [Theory]
    [InlineData("missing.png", null)]
    [InlineData("text.png", "not an image at all")]
    [InlineData("cut.png", "png-cut")]
    public void A_bad_image_file_is_an_error_naming_the_file(string name, string? content)
    {
        var path = Path.Combine(_dir, name);
        // Keeps the first 40 bytes of a valid 4x4 image, enough for the PNG signature and header
        // (33 bytes) but not the pixels. A null content writes nothing, so that file is missing.
        if (content == "png-cut") File.WriteAllBytes(path, TestPng.Encode(4, 4, new byte[64])[..40]);
        else if (content is not null) File.WriteAllText(path, content);

        var error = Assert.Throws<InvalidDataException>(() => Sprite.FromFile(path));
        Assert.Contains(name, error.Message);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
