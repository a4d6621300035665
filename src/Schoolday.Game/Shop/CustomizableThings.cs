namespace Schoolday.Game.Shop;

/// <summary>
/// A clothing category of the shop, also its index among the shop's body parts. The names are
/// part of the saved keys ("Purchased Shirt…", "Equip Shirt").
/// </summary>
public enum CustomizableThings
{
    Hair = 0,
    Shirt = 1,
    Pant = 2,
    Shoes = 3,
}
