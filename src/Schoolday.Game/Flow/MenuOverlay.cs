using Schoolday.Engine.Core;

namespace Schoolday.Game.Flow;

/// <summary>
/// A panel opened over a menu page: while it is open, the page's back key (which quits from the
/// menu) rests, so back closes only the panel. The page itself stays where it is beneath the
/// panel: putting it away would count as leaving it, and leaving the page changes its promotions.
/// </summary>
public sealed class MenuOverlay : Behaviour
{
    /// <summary>The back keys of the pages beneath.</summary>
    public MenuButton[] backKeys = [];

    protected override void OnEnable()
    {
        foreach (var key in backKeys) key.Enabled = false;
    }

    protected override void OnDisable()
    {
        // A scene being unloaded takes its pages with it.
        foreach (var key in backKeys)
        {
            if (!key.SceneObject.IsDestroyed && !SceneObject.IsDestroyed) key.Enabled = true;
        }
    }
}
