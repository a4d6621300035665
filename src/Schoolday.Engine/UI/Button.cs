using Schoolday.Engine.Core;

namespace Schoolday.Engine.UI;

/// <summary>A button: a click (press and release on it without dragging) runs <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClick
{
    /// <summary>The click hook: designer entries, then run-time listeners.</summary>
    public readonly EventHook onClick = new();

    public void OnPointerClick(PointerEvent pointer)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}
