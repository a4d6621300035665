using Schoolday.Engine.Core;
using StbImageSharp;

namespace Schoolday.Engine.UI;

/// <summary>
/// A picture that images draw: decoded pixels (an image file or pixels made in code), or a
/// rectangle shape with rounded corners that is drawn at any size without pixels.
/// </summary>
public sealed class Sprite : Asset
{
    /// <summary>Largest width or height accepted from an image file.</summary>
    public const int MaxDimension = 8192;

    private readonly byte[]? _pixels;

    private Sprite(int width, int height, byte[]? pixels, float cornerRadius)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        CornerRadius = cornerRadius;
    }

    /// <summary>Width in pixels (0 for shapes).</summary>
    public int Width { get; }

    /// <summary>Height in pixels (0 for shapes).</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top; empty for shapes.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>True for a shape sprite (no pixels).</summary>
    public bool IsShape => _pixels is null;

    /// <summary>Corner radius of a shape sprite in the element's units (0: square corners).</summary>
    public float CornerRadius { get; }

    /// <summary>Decodes an image file (PNG and the other formats stb_image reads) into RGBA pixels.</summary>
    public static Sprite FromFile(string fullPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Sprite '{fullPath}' cannot be read: {e.Message}", e);
        }
        return FromEncoded(bytes, fullPath);
    }

    /// <summary>Decodes image file bytes; <paramref name="name"/> names the source in errors.</summary>
    public static Sprite FromEncoded(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ImageResult image;
        try
        {
            using (var header = new MemoryStream(bytes, writable: false))
            {
                var info = ImageInfo.FromStream(header)
                    ?? throw new InvalidDataException($"Sprite '{name}' is not an image file this game can read");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxDimension || info.Height > MaxDimension)
                    throw new InvalidDataException($"Sprite '{name}' is {info.Width}x{info.Height}; at most {MaxDimension}x{MaxDimension} is accepted");
            }
            image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"Sprite '{name}' cannot be decoded: {e.Message}", e);
        }
        return new Sprite(image.Width, image.Height, image.Data, 0f);
    }

    /// <summary>A sprite from RGBA pixels made in code (rows from the top).</summary>
    public static Sprite FromPixels(int width, int height, byte[] rgba, string contentPath = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA pixels need {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        return new Sprite(width, height, rgba, 0f) { ContentPath = contentPath };
    }

    /// <summary>A filled rectangle with rounded corners (radius 0: a plain rectangle).</summary>
    public static Sprite RoundedRectangle(float cornerRadius, string contentPath = "")
    {
        if (cornerRadius < 0f || float.IsNaN(cornerRadius))
            throw new ArgumentOutOfRangeException(nameof(cornerRadius), cornerRadius, "A corner radius cannot be negative");
        return new Sprite(0, 0, null, cornerRadius) { ContentPath = contentPath };
    }
}
