using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Util;

namespace Schoolday.Game.Services;

/// <summary>The privacy-policy screen: shown at start until the player accepts the policy once.</summary>
public sealed class PolicyManager : Behaviour
{
    public const string AcceptedKey = "PrivacyPolicy";

    public SceneObject PolicyPanel = null!;

    /// <summary>The policy page; empty: the deployment setting privacy_link.</summary>
    public string url = "";

    /// <summary>What happens once the policy is accepted: on acceptance and at every later start.</summary>
    public readonly EventHook OnAcceptPolicy = new();

    protected override void OnCreate()
    {
        if (World.Application.Platform == DevicePlatform.IPhone)
        {
            SceneObject.SetActive(false);
            return;
        }
        ShowPolicy();
    }

    public void ShowPolicy()
    {
        if (World.Prefs.GetInt(AcceptedKey, 0) == 1)
        {
            OnAcceptPolicy.Invoke();
            PolicyPanel.SetActive(false);
        }
        else PolicyPanel.SetActive(true);
    }

    public void VisitWebsite() => LinkOpener.Open(World, url.Length > 0 ? url : World.Settings.Get("privacy_link"));

    public void AcceptOurPrivacyPolicy()
    {
        OnAcceptPolicy.Invoke();
        World.Prefs.SetInt(AcceptedKey, 1);
        PolicyPanel.SetActive(false);
    }
}
