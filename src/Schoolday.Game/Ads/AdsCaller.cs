using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Services;

namespace Schoolday.Game.Ads;

/// <summary>
/// Turns a placement request into a connectivity check followed, if an interstitial is loaded,
/// by showing it. No cap and no interval: every placement shows the loaded interstitial.
/// </summary>
public sealed class AdsCaller : Behaviour
{
    /// <summary>When set, enabling the caller shows nothing (the splash has its own flow).</summary>
    public bool isSplash;

    protected override void OnEnable()
    {
        if (isSplash || !ServicesRunning()) return;
        try
        {
            if (AdsManager_Vela.instance!.wantToSkipFirstAd || !World.Application.IsNetworkReachable) return;
            CheckInternetConnectivity._instance!.CheckInternetConnection(InternetResponce);
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    /// <summary>A placement request; both arguments are accepted and ignored.</summary>
    public void CallingAdsThroughAssignIds(Adspref adspref, bool tempOneToOne)
    {
        if (!World.Application.IsNetworkReachable || !ServicesRunning()) return;
        CheckInternetConnectivity._instance!.CheckInternetConnection(InternetResponce);
    }

    // The ad services live on the splash scene's lasting objects: a run started in another scene
    // (--scene) has none, which is said once instead of failing on every request.
    private bool ServicesRunning()
    {
        if (AdsManager_Vela.instance is not null && CheckInternetConnectivity._instance is not null && IntitializeAdmob._instance is not null) return true;
        if (!_missingLogged) World.Log.Warning($"AdsCaller on '{SceneObject.Path}': the ad services are not running (the run did not start at the splash); no ad is requested");
        _missingLogged = true;
        return false;
    }

    private bool _missingLogged;

    private void InternetResponce(bool resp, Ping p)
    {
        var client = IntitializeAdmob._instance!;
        if (!resp)
        {
            if (client.HasAdmobInterstialAvaible()) client.ShowAdmobInterstialAd();
            return;
        }
        try
        {
            if (client.HasAdmobInterstialAvaible()) client.ShowAdmobInterstialAd();
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }
}
