using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Flow;
using Schoolday.Game.Util;

namespace Schoolday.Game.Services;

/// <summary>
/// The rating prompt after a completed activity: four or five stars send the player to the
/// store page (and the prompt never comes again), fewer thank them.
/// </summary>
public sealed class StarRate : Behaviour
{
    public const string VisitedKey = "hasVisited";

    /// <summary>The setting whose value, followed by the package identifier, is the store page.</summary>
    public const string StorePrefixSetting = "store_link_prefix";

    private static readonly WorldSlot<StarRate> Live = new();

    /// <summary>The last one created, while its scene lives.</summary>
    public static StarRate? instance => Live.Current is { IsDestroyed: false } live ? live : null;

    public SceneObject RatePanel = null!;
    public SceneObject thanksPanel = null!;

    /// <summary>One object per star; the first child of each holds the lit star.</summary>
    public SceneObject[] starButtons = [];

    protected override void OnCreate() => Live.Set(World, this);

    /// <summary>Offers the prompt after a completion while the saved activity index is even, until the player went to the store.</summary>
    public void ShowStart()
    {
        if (World.Prefs.GetInt(VisitedKey, 0) != 0) return;
        if (World.Prefs.GetInt(SaveManager.ActivityKey, 0) % 2 != 0) return;
        RatePanel.SetActive(true);
    }

    public void clickStar(int n)
    {
        if (n != starButtons.Length)
        {
            World.Log.Info(n.ToString(CultureInfo.InvariantCulture));
            for (int i = 0; i <= n && i < starButtons.Length; i++)
            {
                if (starButtons[i].Transform.ChildCount == 0) continue;
                if (starButtons[i].Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } lit) lit.Enabled = true;
            }
        }
        if (n is 3 or 4) StartRoutine(After(2f, OpenURL));
        else StartRoutine(After(1.5f, OpenThanks));
    }

    public void OpenThanks()
    {
        RatePanel.SetActive(false);
        thanksPanel.SetActive(true);
    }

    public void OpenURL()
    {
        RatePanel.SetActive(false);
        World.Prefs.SetInt(VisitedKey, 1);
        LinkOpener.Open(World, World.Settings.Get(StorePrefixSetting) + Uri.EscapeDataString(World.Application.PackageIdentifier));
    }

    public void close(SceneObject gm) => gm.SetActive(false);

    private static IEnumerator<Wait> After(float seconds, Action action)
    {
        yield return Wait.ForSeconds(seconds);
        action();
    }
}
