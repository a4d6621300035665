using Schoolday.Engine.Core;

namespace Schoolday.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour multiplied with a main texture. Renderers share materials, so
/// swapping the main texture at run time changes every object that uses it.
/// </summary>
[ContentFiles("materials", "*.yaml")]
public sealed class Material : Asset
{
    public Material() { }

    public Material(Color color, Texture? mainTexture = null)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>Tint of the surface (white shows the texture as it is).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The surface's image; null draws the colour alone.</summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Drawn after the solid surfaces and blended by its texture's alpha, like a see-through colour (decals, faces).</summary>
    public bool Blended { get; set; }

    /// <summary>
    /// Light the surface gives off itself, added over its lit colour whatever lights it: a lamp's
    /// shade, a candle flame, a window lit from inside. Black (the default) gives off none.
    /// </summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>How rough the surface is, 0 (polished) to 1 (matt): models bring it; the window draws every surface matt.</summary>
    public float Roughness { get; set; } = 1f;
}
