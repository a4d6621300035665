/*
 * Tests textures from three sources: generated patterns, image files and raw bytes. A file's size
 * comes from its header and its pixels are decoded later, so a damaged body shows up only when a
 * pixel is read, while a bad header or an excessive size fails at loading. Tests that need a
 * broken file write it under a unique temporary name and delete it in a finally block; the
 * committed images are only read.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.Rendering;

public sealed class TextureTests
{
    private static readonly Color A = Color.Red, B = Color.Blue;

    [Fact]
    public void Generated_patterns_put_their_colours_where_the_pattern_says()
    {
        var checks = Texture.Checks(A, B, cells: 4, size: 64);
        // Four cells over 64 pixels are 16 wide, and a cell is A when its column and row add up to
        // an even number: (63, 63) is cell (3, 3), sum 6.
        Assert.Equal((A, B, B, A), (checks.GetPixel(0, 0), checks.GetPixel(16, 0), checks.GetPixel(0, 16), checks.GetPixel(63, 63)));

        var stripes = Texture.Stripes(A, B, count: 2, vertical: true, size: 64);
        // Two stripe pairs make four bands of 16 pixels, so x alone decides the colour; the
        // differing y values show that.
        Assert.Equal((A, B, A, B), (stripes.GetPixel(0, 40), stripes.GetPixel(16, 40), stripes.GetPixel(32, 0), stripes.GetPixel(63, 63)));

        var dots = Texture.Dots(A, B, count: 2, radius: 0.25f, size: 64);
        // Two dots a side give tiles of 32 pixels, centred at (16, 16), while (0, 0) is a tile's
        // corner.
        Assert.Equal((B, A), (dots.GetPixel(16, 16), dots.GetPixel(0, 0)));

        var gradient = Texture.Gradient(Color.White, Color.Black, size: 64);
        Assert.Equal((Color.White, Color.Black), (gradient.GetPixel(10, 0), gradient.GetPixel(10, 63)));
    }

    [Fact]
    public void A_broken_image_file_names_itself()
    {
        string path = Path.Combine(Path.GetTempPath(), "schoolday-broken-" + Guid.NewGuid() + ".png");
        // The bytes start like a PNG signature but do not complete it, so not even a header can be
        // read.
        File.WriteAllBytes(path, [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        try
        {
            var error = Assert.Throws<InvalidDataException>(() => Texture.FromFile(path));
            Assert.Contains(path, error.Message);
            string missing = path + ".missing.png";
            // A missing file must give the same exception type as a broken one, so callers need
            // only one handler.
            Assert.Contains(missing, Assert.Throws<InvalidDataException>(() => Texture.FromFile(missing)).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_file_whose_body_does_not_decode_loads_by_its_header_and_names_itself_when_its_pixels_are_asked_for()
    {
        var bytes = File.ReadAllBytes(System.IO.Path.Combine(RepositoryContent.Root, "textures", "wall-stripes.png"));
        // The signature (8 bytes), the header chunk (25) and the next chunk's length and type (8)
        // make 41 bytes, which stay intact.
        Array.Fill(bytes, (byte)0x5A, 41, bytes.Length - 41);
        string folder = Path.Combine(Path.GetTempPath(), "schoolday-texture-" + Guid.NewGuid());
        Directory.CreateDirectory(Path.Combine(folder, "textures"));
        string path = Path.Combine(folder, "textures", "damaged.png");
        File.WriteAllBytes(path, bytes);
        try
        {
            var texture = Texture.FromFile(path);
            Assert.True(texture.Width > 0 && texture.Height > 0);
            // This call stands outside any Assert.Throws, so a decoding failure must not surface
            // here but wait for GetPixel.
            texture.DecodeAhead();
            // Asked again after a failure (or while the worker still decodes): the same located error.
            for (int i = 0; i < 2; i++) Assert.Contains(path, Assert.Throws<InvalidDataException>(() => texture.GetPixel(0, 0)).Message);
            var errors = Schoolday.Engine.Scenes.ContentValidator.Standard().Validate(folder);
            Assert.Contains(errors, e => e.ToString().Contains("damaged.png", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A committed image whose header now claims another size; its pixels do not match it.
    private static byte[] PngClaiming(int width, int height)
    {
        var bytes = File.ReadAllBytes(System.IO.Path.Combine(RepositoryContent.Root, "textures", "wall-stripes.png"));
        // Width and height are big-endian integers at offsets 16 and 20, after the signature and
        // the header chunk's length and type.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// The first case breaks the side limit with only 144,000 pixels; the second meets the side
    /// limit exactly but breaks the pixel limit.
    /// </summary>
    [Theory]
    [InlineData(9000, 16, "is 9000x16; at most 8192x8192 is accepted")]
    [InlineData(8192, 8192, "(67,108,864 pixels); at most 16,777,216 pixels are accepted")]
    public void An_image_over_its_budget_is_refused_before_it_is_decoded(int width, int height, string problem)
    {
        var error = Assert.Throws<InvalidDataException>(() => Texture.FromBytes(PngClaiming(width, height), "big.png"));
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_committed_texture_loads()
    {
        var files = Directory.GetFiles(System.IO.Path.Combine(RepositoryContent.Root, "textures"), "*.png");
        // Without this an empty folder would pass, as the loop would check nothing.
        Assert.NotEmpty(files);
        foreach (var file in files) Assert.True(Texture.FromFile(file).Width > 0, file);
    }
}
