using Schoolday.Engine.UI;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Interaction;

/// <summary>Puts an action icon of the HUD on a button's image.</summary>
internal static class ActionIcons
{
    /// <summary>Shows <paramref name="sprite"/> on the button; <see cref="ButtonSpriteType.None"/> keeps its icon.</summary>
    public static void Put(Button button, ButtonSpriteType sprite)
    {
        if (sprite == ButtonSpriteType.None) return;
        // A button that was never shown has not looked up its image yet.
        var image = button.image ?? button.GetComponent<Image>();
        if (image is not null) image.sprite = UIManager.Instance.ActionButtonSprite[(int)sprite];
    }
}
