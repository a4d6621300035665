namespace Schoolday.Engine.Animation;

/// <summary>
/// The cut of a wearable item, which decides the solids it is built from. The item's material
/// gives its colour and pattern; one cut serves many items.
/// </summary>
public enum GarmentStyle
{
    /// <summary>No cut: the solids are added in code.</summary>
    None,

    ShortHair,
    LongHair,
    Ponytail,
    Bun,
    CurlyHair,

    /// <summary>Short sleeves.</summary>
    TShirt,
    LongSleeves,

    /// <summary>Long sleeves, a hood down the back and a front pocket.</summary>
    Hoodie,

    /// <summary>No sleeves, cut close to the body.</summary>
    Vest,

    LongTrousers,
    Shorts,
    Skirt,

    Trainers,

    /// <summary>Up to the middle of the shin.</summary>
    Boots,

    /// <summary>A thin sole and a strap, the foot showing.</summary>
    Sandals,
}
