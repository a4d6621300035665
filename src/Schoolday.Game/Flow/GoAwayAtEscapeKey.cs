using Schoolday.Engine.Core;
using Schoolday.Engine.Input;

namespace Schoolday.Game.Flow;

/// <summary>
/// Closes the panel it sits on when back (Escape) is released. Over the gameplay HUD the panel
/// joins the HUD's panel stack instead, so back closes only the topmost panel.
/// </summary>
public sealed class GoAwayAtEscapeKey : Behaviour, IHudPanel
{
    public void Close() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (UIManager.HasLiveInstance) UIManager.Instance.PanelOpened(this);
    }

    protected override void OnDisable()
    {
        if (UIManager.HasLiveInstance) UIManager.Instance.PanelClosed(this);
    }

    protected override void OnFrame()
    {
        if (!UIManager.HasLiveInstance && World.Input.GetKeyUp(Key.Escape)) Close();
    }
}
