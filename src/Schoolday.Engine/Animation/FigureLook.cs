using Schoolday.Engine.Core;

namespace Schoolday.Engine.Animation;

/// <summary>Colours and hair of a figure's body and its first outfit.</summary>
public sealed record FigureLook
{
    public Color Skin { get; init; } = Color.FromBytes(233, 190, 160);
    public Color Hair { get; init; } = Color.FromBytes(70, 45, 30);
    public Color Top { get; init; } = Color.FromBytes(60, 110, 190);
    public Color Trousers { get; init; } = Color.FromBytes(45, 50, 70);
    public Color Shoes { get; init; } = Color.FromBytes(35, 30, 30);

    /// <summary>Hair down to the shoulders instead of a short cut.</summary>
    public bool LongHair { get; init; }

    /// <summary>False leaves the figure without shoes (babies).</summary>
    public bool WearsShoes { get; init; } = true;
}
