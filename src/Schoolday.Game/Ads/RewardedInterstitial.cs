using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Packages.Ads;

namespace Schoolday.Game.Ads;

/// <summary>
/// Loads, shows and reloads the rewarded interstitial directly through the network. A failed
/// load is not retried until the network is initialised again; a dismissal without the reward
/// keeps the ad.
/// </summary>
public sealed class RewardedInterstitial : Behaviour
{
    private static readonly WorldSlot<RewardedInterstitial> Live = new();
    private static readonly WorldSlot<SceneObject> CallBack = new();

    private RewardedInterstitialAd? _rewardedInterstitialAd;

    public static RewardedInterstitial? instance => Live.Current;

    /// <summary>The object that asked last; it receives "InterstitialWatches". Never cleared.</summary>
    public static SceneObject? callBackObject
    {
        get => CallBack.Current;
        set => CallBack.Set(World.Current!, value);
    }

    /// <summary>The stored ad (possibly destroyed after its reward, until the next load completes).</summary>
    public RewardedInterstitialAd? StoredAd => _rewardedInterstitialAd;

    protected override void OnCreate()
    {
        Live.Set(World, this);
        SceneObject.SurviveSceneLoads();
    }

    public void RequestRewardedInterstitial()
    {
        var network = World.GetSystem<MobileAds>();
        var settings = AdsManager_Vela.instance!;
        network.SetRequestConfiguration(new RequestConfiguration(settings.IsForFamily));
        var request = new AdRequest();
        RewardedInterstitialAd.Load(network, settings.admobRewardedInterstial, request,
            (ad, error) => World.MainThread.Post(() => adLoadCallback(ad, error)));
    }

    private void adLoadCallback(RewardedInterstitialAd? ad, AdError? error)
    {
        if (error is not null || ad is null) return;
        _rewardedInterstitialAd = ad;
        ad.OnAdFailedToPresent += _ => OnMainThread("Rewarded interstitial ad has failed to present.");
        ad.OnAdPresented += () => OnMainThread("Rewarded interstitial ad has presented.");
        ad.OnAdDismissed += () => OnMainThread("Rewarded interstitial ad has dismissed presentation.");
        ad.OnAdPaid += _ => OnMainThread("Rewarded interstitial ad has received a paid event.");
    }

    /// <summary>Shows the stored ad; without one (or with the last one used up) the player is told there is no video.</summary>
    public void ShowRewardedInterstitialAd()
    {
        if (_rewardedInterstitialAd is { IsLoaded: true } ad) ad.Show(reward => World.MainThread.Post(() => userEarnedRewardCallback(reward)));
        else World.GetSystem<ToastNotifier>().Show(WatchRewardedVideoAd.NoVideoToast, ToastDuration.Long);
    }

    private void userEarnedRewardCallback(Reward reward)
    {
        if (callBackObject is { IsDestroyed: false } target) target.SendMessage("InterstitialWatches");
        _rewardedInterstitialAd?.Destroy();
        RequestRewardedInterstitial();
    }

    private void OnMainThread(string line) => World.MainThread.Post(() => World.Log.Info(line));
}
