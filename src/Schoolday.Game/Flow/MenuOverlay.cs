using Schoolday.Engine.Core;

namespace Schoolday.Game.Flow;

/// <summary>
/// A panel opened over a menu page: while it is open the page beneath is put away, so the page's
/// back key (which quits from the menu) rests and back closes only the panel; closing the panel,
/// by its button or by back, brings the page again.
/// </summary>
public sealed class MenuOverlay : Behaviour
{
    public SceneObject[] covered = [];

    protected override void OnEnable()
    {
        foreach (var page in covered) page.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A scene being unloaded takes its pages with it.
        foreach (var page in covered)
        {
            if (!page.IsDestroyed && !SceneObject.IsDestroyed) page.SetActive(true);
        }
    }
}
