/*
 * Each object is looked up by name on its own, so one that isn't found skips only its own block.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Services;

/// <summary>Switches the menu's in-house promotion objects ("2", "Ban", "Big") when it is disabled.</summary>
public sealed class MainMenuIH : Behaviour
{
    protected override void OnDisable()
    {
        if (World.FindActive("2") is { } two)
        {
            two.Transform.GetChild(1).SceneObject.SetActive(false);
            two.Transform.GetChild(2).SceneObject.SetActive(false);
        }
        // An unset key reads as 0, which leaves "Ban" untouched.
        if (World.Prefs.GetInt(MoreAppsHandler.AmazonAdsKey, 0) == 1 && World.FindActive("Ban") is { } ban)
        {
            ban.Transform.GetChild(1).SceneObject.SetActive(true);
        }
        if (World.FindActive("Big") is { } big)
        {
            big.Transform.GetChild(1).SceneObject.SetActive(false);
            // Switched off separately from its ancestor, so turning that ancestor back on doesn't
            // by itself show this one.
            big.Transform.GetChild(1).GetChild(0).GetChild(0).SceneObject.SetActive(false);
        }
    }
}
