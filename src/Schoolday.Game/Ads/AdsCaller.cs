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
        if (isSplash) return;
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
        if (!World.Application.IsNetworkReachable) return;
        CheckInternetConnectivity._instance!.CheckInternetConnection(InternetResponce);
    }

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
