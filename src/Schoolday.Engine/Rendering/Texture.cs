using Schoolday.Engine.Core;
using StbImageSharp;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// An image for materials and sprites: RGBA bytes, four per pixel, rows from the top. Loaded
/// from a PNG (or JPEG) file or generated in code; its pixels do not change once made. A content
/// file's header is checked when it loads, its pixels are decoded when first asked for (or ahead
/// on a worker): a headless run never decodes them, and a window decodes them off the start.
/// </summary>
[ContentFiles("textures", "*.png")]
[ContentFiles("textures", "*.jpg")]
[ContentFiles("ui", "*.png")]
public sealed class Texture : Asset
{
    private readonly Lazy<byte[]> _pixels;

    private Texture(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = new Lazy<byte[]>(pixels);
    }

    private Texture(int width, int height, Func<byte[]> decode)
    {
        Width = width;
        Height = height;
        _pixels = new Lazy<byte[]>(decode, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// RGBA bytes, rows from the top. The first use of a file's texture decodes it (waiting for a
    /// decode already running ahead); a body that does not decode throws <see cref="InvalidDataException"/>
    /// naming the file, every time it is asked for.
    /// </summary>
    public ReadOnlySpan<byte> Pixels => _pixels.Value;

    /// <summary>Starts decoding the pixels on a worker, so that their first use need not wait.</summary>
    public void DecodeAhead() => WorkAhead.Start(_pixels);

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        var pixels = _pixels.Value;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Loads an image file content refers to (its pixels are decoded on first use); a broken header throws with its name.</summary>
    public static Texture FromFile(string fullPath)
    {
        byte[] bytes = ReadFileBytes(fullPath, "Texture");
        var (width, height) = CheckedSize(bytes, fullPath);
        return new Texture(width, height, () => Decode(bytes, width, height, fullPath));
    }

    /// <summary>An encoded image inside another file (a model's); its header is checked now, its pixels decoded on first use.</summary>
    public static Texture FromEncoded(byte[] bytes, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var (width, height) = CheckedSize(bytes, sourceName);
        return new Texture(width, height, () => Decode(bytes, width, height, sourceName));
    }

    /// <summary>The content check of an image file: its header and its whole body decode.</summary>
    public static void Validate(Scenes.ContentLibrary content, string contentPath) => _ = FromFile(content.FullPath(contentPath)).Pixels;

    /// <summary>Largest width or height accepted from an image file (downloaded icons are outside input).</summary>
    public const int MaxDimension = 8192;

    /// <summary>Most pixels one image may have (64 MB decoded).</summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>Bytes the decoded pixels take.</summary>
    public long ByteSize => 4L * Width * Height;

    /// <summary>Decodes image bytes (PNG or JPEG) at once; <paramref name="sourceName"/> names them in errors.</summary>
    public static Texture FromBytes(byte[] bytes, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var (width, height) = CheckedSize(bytes, sourceName);
        return new Texture(width, height, Decode(bytes, width, height, sourceName));
    }

    // Reads the header first so a hostile file cannot make us allocate a huge picture.
    private static (int Width, int Height) CheckedSize(byte[] bytes, string sourceName)
    {
        ImageInfo? header;
        try
        {
            header = ImageInfo.FromStream(new BoundedImageStream(bytes));
        }
        catch (Exception e)
        {
            // The decoder throws plain exceptions for anything it does not understand.
            throw new InvalidDataException($"Texture '{sourceName}' is not a readable PNG or JPEG image: {e.Message}", e);
        }
        var info = header ?? throw new InvalidDataException($"Texture '{sourceName}' is not an image file this game can read");
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxDimension || info.Height > MaxDimension)
            throw new InvalidDataException($"Texture '{sourceName}' is {info.Width}x{info.Height}; at most {MaxDimension}x{MaxDimension} is accepted");
        if ((long)info.Width * info.Height > MaxPixels)
            throw new InvalidDataException($"Texture '{sourceName}' is {info.Width}x{info.Height} ({(long)info.Width * info.Height:N0} pixels); at most {MaxPixels:N0} pixels are accepted");
        return (info.Width, info.Height);
    }

    private static byte[] Decode(byte[] bytes, int width, int height, string sourceName)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromStream(new BoundedImageStream(bytes), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"Texture '{sourceName}' is not a readable PNG or JPEG image: {e.Message}", e);
        }
        if (image.Width != width || image.Height != height)
            throw new InvalidDataException($"Texture '{sourceName}' decodes to {image.Width}x{image.Height} but its header says {width}x{height}");
        return image.Data;
    }

    /// <summary>A texture from RGBA bytes, rows from the top (the array is copied).</summary>
    public static Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size ({width}x{height})");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width}x{height} texture needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        return new Texture(width, height, rgba.ToArray());
    }

    // --- Generated patterns: rooms and clothes read well without outside art ---

    /// <summary>One colour.</summary>
    public static Texture Solid(Color color) => Generate(4, 4, (_, _) => color);

    /// <summary>Stripes of two colours, <paramref name="count"/> pairs across (vertical stripes) or down.</summary>
    public static Texture Stripes(Color a, Color b, int count = 4, bool vertical = true, int size = 64) =>
        Generate(size, size, (x, y) => ((vertical ? x : y) * count * 2 / size) % 2 == 0 ? a : b);

    /// <summary>A checkerboard of <paramref name="cells"/> by <paramref name="cells"/> squares.</summary>
    public static Texture Checks(Color a, Color b, int cells = 8, int size = 64) =>
        Generate(size, size, (x, y) => (x * cells / size + y * cells / size) % 2 == 0 ? a : b);

    /// <summary>Round dots on a background, <paramref name="count"/> by <paramref name="count"/> of them.</summary>
    public static Texture Dots(Color background, Color dot, int count = 4, float radius = 0.3f, int size = 64)
    {
        float cell = (float)size / count;
        return Generate(size, size, (x, y) =>
        {
            float u = (x + 0.5f) % cell / cell - 0.5f, v = (y + 0.5f) % cell / cell - 0.5f;
            return u * u + v * v <= radius * radius ? dot : background;
        });
    }

    /// <summary>A blend from the top colour to the bottom colour (or left to right).</summary>
    public static Texture Gradient(Color top, Color bottom, bool horizontal = false, int size = 64) =>
        Generate(size, size, (x, y) => Color.Lerp(top, bottom, (horizontal ? x : y) / (size - 1f)));

    private static Texture Generate(int width, int height, Func<int, int, Color> colorAt)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color c = colorAt(x, y);
                int i = (y * width + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        }
        return new Texture(width, height, pixels);
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
