using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>
/// A control that reacts to the pointer and shows its state by tinting its image: normal,
/// hovered, pressed (pressed while the pointer is over it) or disabled (not interactable, itself
/// or through a UI group above it).
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnter, IPointerExit, IPointerDown, IPointerUp
{
    private bool _interactable = true;

    /// <summary>False greys the control out and makes it ignore the pointer.</summary>
    public bool interactable
    {
        get => _interactable;
        set { _interactable = value; LayoutChanged(); }
    }

    /// <summary>The image tinted by the state; the image on the same object when left unset.</summary>
    public Image? image;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.6f, 0.6f, 0.6f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    private int _hoverCount;

    /// <summary>True while a pointer is over the control.</summary>
    public bool IsHovered => _hoverCount > 0;

    /// <summary>True while a pointer that went down on the control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The pointer holding the control down (valid while <see cref="IsPressed"/>).</summary>
    protected int PressingPointer { get; private set; }

    /// <summary>Enabled, active, interactable, and no UI group above turns interaction off.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && UIGroup.AllowsInteraction(Transform);

    protected internal override void OnEnable() => image ??= GetComponent<Image>();

    protected internal override void OnDisable()
    {
        _hoverCount = 0;
        if (IsPressed) Release();
        IsPressed = false;
        if (image is not null) image.Tint = Color.White;
    }

    // Hover and press change the tint, which the layout pass applies.
    public virtual void OnPointerEnter(PointerEvent pointer)
    {
        _hoverCount++;
        LayoutChanged();
    }

    public virtual void OnPointerExit(PointerEvent pointer)
    {
        _hoverCount = Math.Max(0, _hoverCount - 1);
        LayoutChanged();
    }

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (IsPressed || !IsInteractable()) return;
        IsPressed = true;
        LayoutChanged();
        PressingPointer = pointer.PointerId;
        Press(pointer);
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        if (!IsPressed || pointer.PointerId != PressingPointer) return;
        IsPressed = false;
        LayoutChanged();
        Release();
    }

    /// <summary>The control went down (it is interactable).</summary>
    protected virtual void Press(PointerEvent pointer) { }

    /// <summary>The pointer holding the control went up, or the control was disabled while held.</summary>
    protected virtual void Release() { }

    /// <summary>The layout pass shows the state on the image.</summary>
    internal void RefreshTint(bool groupsInteractable)
    {
        bool usable = interactable && groupsInteractable;
        if (!usable && IsPressed)
        {
            IsPressed = false;
            Release();
        }
        if (image is null) return;
        image.Tint = !usable ? disabledColor
            : IsPressed && IsHovered ? pressedColor
            : IsHovered ? highlightedColor
            : normalColor;
    }
}
