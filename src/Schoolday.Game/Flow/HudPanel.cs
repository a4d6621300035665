using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Flow;

/// <summary>
/// Marks a HUD panel that back (Escape, a gamepad's Start) closes. While the panel is open it
/// stands on the HUD's panel stack, the one opened last on top; back closes only the top one,
/// by pressing its close button so the panel's own wiring runs (the pause panel's Resume starts
/// time again), or by hiding it when it has none. Panels added later (the shop, an ad's overlay)
/// join the stack by carrying this component.
/// </summary>
public sealed class HudPanel : Behaviour, IHudPanel
{
    /// <summary>The button that closes the panel; empty: back hides the panel's object.</summary>
    public Button? CloseButton;

    /// <summary>Closes the panel as its close button would.</summary>
    public void Close()
    {
        if (CloseButton is not null && CloseButton.IsInteractable()) CloseButton.onClick.Invoke();
        else SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (UIManager.HasLiveInstance) UIManager.Instance.PanelOpened(this);
    }

    protected override void OnDisable()
    {
        if (UIManager.HasLiveInstance) UIManager.Instance.PanelClosed(this);
    }
}
