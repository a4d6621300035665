namespace Schoolday.Game.Flow;

/// <summary>Which icon an action button shows; the value indexes <see cref="UIManager.ActionButtonSprite"/>.</summary>
public enum ButtonSpriteType
{
    /// <summary>The button keeps its own icon.</summary>
    None = 0,
    Hand = 1,
    Door = 2,
    Car = 3,
}
