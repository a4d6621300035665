using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>A UI element that is drawn (an image or a text label) and may catch the pointer.</summary>
public abstract class Graphic : Behaviour
{
    /// <summary>The element's colour.</summary>
    public Color color = Color.White;

    /// <summary>Whether the element catches the pointer (and hides what is beneath it from it).</summary>
    public bool raycastTarget = true;

    /// <summary>A colour multiplied over <see cref="color"/> by a button's state (hover, press, disabled).</summary>
    public Color Tint { get; internal set; } = Color.White;
}
