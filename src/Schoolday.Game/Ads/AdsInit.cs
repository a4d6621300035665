using Schoolday.Engine.Core;
using Schoolday.Packages.RemoteConfig;

namespace Schoolday.Game.Ads;

/// <summary>
/// Fetches the remote configuration, writes the ad unit identifiers into the ad settings after
/// every completed fetch and, while "adinit" is on, starts the ads. A developer build fetches
/// again when Space goes down.
/// </summary>
public sealed class AdsInit : Behaviour
{
    /// <summary>The last value read for "adinit".</summary>
    public bool adsInit;

    private RemoteConfigClient? _client;
    private bool _refetchOnSpace;

    protected override void OnCreate()
    {
        _client = World.GetSystem<RemoteConfigClient>();
        _refetchOnSpace = ConfigFetch.RefetchesOnSpace(World);
        _client.FetchCompleted += GetIDS;
        _client.FetchCompleted += SetValues;
        ConfigFetch.Request(World);
    }

    protected override void OnFrame() => ConfigFetch.OnDeveloperKey(World, _refetchOnSpace);

    protected override void OnDestroyed()
    {
        if (_client is null) return;
        _client.FetchCompleted -= GetIDS;
        _client.FetchCompleted -= SetValues;
    }

    /// <summary>Reads the six ad unit identifiers; a missing key empties the designer's value.</summary>
    public void GetIDS(FetchStatus response)
    {
        var settings = AdsManager_Vela.instance!;
        settings.admobBanner = _client!.GetString("admobBanner");
        settings.admobBigBanner = _client.GetString("admobBigBanner");
        settings.admobFailoverBanner = _client.GetString("admobFailoverBanner");
        settings.admobInterstial = _client.GetString("admobInterstial");
        settings.admobRewardedInterstial = _client.GetString("admobRewardedInterstial");
        settings.admobRewarded = _client.GetString("admobRewarded");
    }

    public void SetValues(FetchStatus response)
    {
        adsInit = _client!.GetBool("adinit", false);
        if (!adsInit)
        {
            World.Log.Info("Ads Not Initilized");
            return;
        }
        AdsInitilizer.instance!.CallAdsNow();
        World.Log.Info("Ads Initilized");
    }
}
