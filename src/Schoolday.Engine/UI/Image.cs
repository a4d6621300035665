namespace Schoolday.Engine.UI;

/// <summary>
/// Draws a sprite stretched over its rectangle, tinted by its colour; without a sprite it fills
/// the rectangle with the colour.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Part of the image drawn from the left edge, 0 to 1 (progress bars).</summary>
    public float fillAmount = 1f;
}
