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

    /// <summary>The cut of the first hair, top and bottom; None: short or long hair by <see cref="LongHair"/>, a T-shirt, long trousers.</summary>
    public GarmentStyle HairStyle { get; init; }
    public GarmentStyle TopStyle { get; init; }
    public GarmentStyle TrousersStyle { get; init; }

    /// <summary>The first hair's cut.</summary>
    public GarmentStyle FirstHair => HairStyle != GarmentStyle.None ? HairStyle : LongHair ? GarmentStyle.LongHair : GarmentStyle.ShortHair;

    public GarmentStyle FirstTop => TopStyle != GarmentStyle.None ? TopStyle : GarmentStyle.TShirt;

    public GarmentStyle FirstTrousers => TrousersStyle != GarmentStyle.None ? TrousersStyle : GarmentStyle.LongTrousers;

    /// <summary>The model the body, face and clothes come from; null builds them from primitive solids.</summary>
    public Rendering.Model? Model { get; init; }
}
