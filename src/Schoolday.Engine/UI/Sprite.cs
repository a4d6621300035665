using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Engine.UI;

/// <summary>
/// A picture that images draw: a texture (an image file or pixels made in code), or a rectangle
/// shape with rounded corners that is drawn at any size without pixels.
/// </summary>
public sealed class Sprite : Asset
{
    private Sprite(Texture? texture, float cornerRadius)
    {
        Texture = texture;
        CornerRadius = cornerRadius;
    }

    /// <summary>The pixels; null for shapes.</summary>
    public Texture? Texture { get; }

    /// <summary>Width in pixels (0 for shapes).</summary>
    public int Width => Texture?.Width ?? 0;

    /// <summary>Height in pixels (0 for shapes).</summary>
    public int Height => Texture?.Height ?? 0;

    /// <summary>RGBA bytes, rows from the top; empty for shapes.</summary>
    public ReadOnlySpan<byte> Pixels => Texture is null ? default : Texture.Pixels;

    /// <summary>True for a shape sprite (no pixels).</summary>
    public bool IsShape => Texture is null;

    /// <summary>Corner radius of a shape sprite in the element's units (0: square corners).</summary>
    public float CornerRadius { get; }

    /// <summary>Decodes an image file (PNG and the other formats the texture decoder reads).</summary>
    public static Sprite FromFile(string fullPath) => new(Texture.FromFile(fullPath), 0f);

    /// <summary>Decodes image file bytes; <paramref name="name"/> names the source in errors.</summary>
    public static Sprite FromEncoded(byte[] bytes, string name) => new(Texture.FromBytes(bytes, name), 0f);

    /// <summary>A sprite from RGBA pixels made in code (rows from the top).</summary>
    public static Sprite FromPixels(int width, int height, byte[] rgba, string contentPath = "") =>
        new(Texture.FromPixels(width, height, rgba), 0f) { ContentPath = contentPath };

    /// <summary>A filled rectangle with rounded corners (radius 0: a plain rectangle).</summary>
    public static Sprite RoundedRectangle(float cornerRadius, string contentPath = "")
    {
        if (cornerRadius < 0f || float.IsNaN(cornerRadius))
            throw new ArgumentOutOfRangeException(nameof(cornerRadius), cornerRadius, "A corner radius cannot be negative");
        return new Sprite(null, cornerRadius) { ContentPath = contentPath };
    }
}
