namespace Schoolday.Engine.Rendering;

/// <summary>
/// Fog that thickens smoothly from <see cref="Start"/> metres along the view to full at
/// <see cref="End"/>; an end at or before the start means no fog.
/// </summary>
public readonly record struct DistanceFog(float Start, float End)
{
    public static readonly DistanceFog None = new(0f, 0f);

    public bool IsOn => End > Start && End > 0f;
}
