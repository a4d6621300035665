using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Packages.Ads;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Ads;

/// <summary>
/// The one driver of the ad network for banners, interstitials and rewarded videos: initialises
/// it, owns the current ad of each format, loads them again after use, answers whether one is
/// ready and shows it. The network raises its events on its own thread; every handler here is
/// handed over to the game thread first, in the order the events came.
/// </summary>
public sealed class IntitializeAdmob : Behaviour
{
    /// <summary>Banner load failures since the last banner that loaded or was opened.</summary>
    public const string BannerFailuresKey = "Banner";

    private static readonly WorldSlot<IntitializeAdmob> Live = new();
    private static readonly WorldSlot<BannerView> BannerSlot = new();
    private static readonly WorldSlot<InterstitialAd> InterstitialSlot = new();
    private static readonly WorldSlot<RewardedAd> RewardedSlot = new();

    /// <summary>The live client; the last one created wins.</summary>
    public static IntitializeAdmob? _instance => Live.Current;

    /// <summary>The current banner; a destroyed one stays until the next request replaces it.</summary>
    public static BannerView? bannerView => BannerSlot.Current;

    public static InterstitialAd? interstitial => InterstitialSlot.Current;

    public static RewardedAd? rewardedAd => RewardedSlot.Current;

    /// <summary>
    /// The client's own rewarded-interstitial slot. Nothing loads into it (rewarded interstitials
    /// are served by <see cref="RewardedInterstitial"/>), so it is always empty.
    /// </summary>
    public static RewardedInterstitialAd? rewardedInterstitialAd => null;

    /// <summary>True once the current banner has loaded.</summary>
    public bool BannerAdLoaded;

    /// <summary>True once the network's initialisation has issued the first loads.</summary>
    public bool IsInitialized;

    private MobileAds Network => World.GetSystem<MobileAds>();

    private static AdsManager_Vela Settings => AdsManager_Vela.instance!;

    protected override void OnCreate() => Live.Set(World, this);

    protected override void OnFirstFrame() => IsInitialized = false;

    /// <summary>Initialises the network; its completion issues the first load of every format.</summary>
    public void CallAds()
    {
        try
        {
            Network.Initialize(() => OnMainThread(Initialized));
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    private void Initialized()
    {
        try
        {
            StartRoutine(CallBanner());
            RequestAdmobInterstitial();
            CallRewardBasedVideo();
            RewardedInterstitial.instance!.RequestRewardedInterstitial();
            IsInitialized = true;
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    private IEnumerator<Wait> CallBanner()
    {
        while (bannerView is null)
        {
            yield return Wait.ForSeconds(1f);
            if (Settings.showBanner == ShowBannerEnum.showBanner && bannerView is null) RequestBanner();
        }
    }

    public void RequestBanner()
    {
        if (!IsInitialized) return;
        World.Log.Info("Requested ");
        BannerAdLoaded = false;
        LoadBanner(Settings.admobBanner);
    }

    private void AddFailOverBanner() => LoadBanner(Settings.admobFailoverBanner);

    private void LoadBanner(string adUnitId)
    {
        try
        {
            var banner = new BannerView(Network, adUnitId, BannerSize(Settings.bannerType), Settings.adsPosition);
            BannerSlot.Set(World, banner);
            banner.OnBannerAdLoaded += () => OnMainThread(HandleBannerLoaded);
            banner.OnBannerAdLoadFailed += error => OnMainThread(() => HandleBannerFailed(error));
            banner.OnAdOpening += () => OnMainThread(HandleBannerOpened);
            banner.OnAdClosed += () => OnMainThread(() => World.Log.Info("HandleAdClosed event received"));
            banner.LoadAd(CreateAdRequest());
        }
        catch (Exception e)
        {
            World.Log.Error("Exception in requestion banner with msseage " + e.Message);
        }
    }

    /// <summary>The size the network is asked for: standard, anchored adaptive at full width, or smart.</summary>
    public static AdSize BannerSize(BannerType type) => type switch
    {
        BannerType.Simple_Banner => AdSize.Banner,
        BannerType.Adaptive_Banner => AdSize.AnchoredAdaptive(AdSize.FullWidth),
        _ => AdSize.SmartBanner,
    };

    private void HandleBannerLoaded()
    {
        BannerAdLoaded = true;
        World.Prefs.SetInt(BannerFailuresKey, 0);
        World.Log.Info("Handle banner AdLoaded event received");
    }

    // The first failure after a success (or a tap) asks once for the fail-over banner; the count
    // is stored, so it holds across restarts.
    private void HandleBannerFailed(AdError error)
    {
        int failures = World.Prefs.GetInt(BannerFailuresKey, 0) + 1;
        World.Log.Info("Failed to load here " + failures.ToString(CultureInfo.InvariantCulture));
        World.Prefs.SetInt(BannerFailuresKey, failures);
        if (failures == 1) AddFailOverBanner();
        World.Log.Info("HandleFailedToReceiveAd event received with message: " + error);
    }

    private void HandleBannerOpened()
    {
        World.Prefs.SetInt(BannerFailuresKey, 0);
        World.Log.Info("HandleAdOpened event received");
    }

    public void ShowBanner()
    {
        try
        {
            bannerView!.Show();
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    public void HideBanner() => bannerView?.Hide();

    public void DestoryBanner()
    {
        try
        {
            bannerView!.Destroy();
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    private void SetRequestConfiguration() =>
        Network.SetRequestConfiguration(new RequestConfiguration(Settings.IsForFamily));

    private static AdRequest CreateAdRequest() => new();

    public void RequestAdmobInterstitial()
    {
        try
        {
            var ad = new InterstitialAd(Network, Settings.admobInterstial);
            InterstitialSlot.Set(World, ad);
            ad.OnAdLoaded += () => OnMainThread(() => World.Log.Info("HandleAdLoaded event received"));
            ad.OnAdFailedToLoad += error => OnMainThread(() => World.Log.Info("HandleFailedToReceiveAd event received with message: " + error));
            ad.OnAdOpening += () => OnMainThread(() => World.Log.Info("HandleAdOpened event received"));
            ad.OnAdClosed += () => OnMainThread(() => InterstitialClosed(ad));
            SetRequestConfiguration();
            ad.LoadAd(CreateAdRequest());
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    private void InterstitialClosed(InterstitialAd ad)
    {
        ad.Destroy();
        RequestAdmobInterstitial();
        World.Log.Info("HandleAdClosed event received");
    }

    /// <summary>Whether an interstitial can show now; a negative answer after initialisation starts a new load.</summary>
    public bool HasAdmobInterstialAvaible()
    {
        if (!IsInitialized) return false;
        if (interstitial is { IsLoaded: true }) return true;
        RequestAdmobInterstitial();
        return false;
    }

    public void ShowAdmobInterstialAd() => interstitial!.Show();

    public void CallRewardBasedVideo()
    {
        try
        {
            var ad = new RewardedAd(Network, Settings.admobRewarded);
            RewardedSlot.Set(World, ad);
            ad.OnAdLoaded += () => OnMainThread(() => World.Log.Info("HandleRewardBasedVideoLoaded event received"));
            ad.OnAdFailedToLoad += error => OnMainThread(() => RewardedFailedToLoad(error));
            ad.OnAdOpening += () => OnMainThread(() => World.Log.Info("HandleRewardBasedVideoOpened event received"));
            ad.OnUserEarnedReward += reward => OnMainThread(() => RewardEarned(reward));
            ad.OnAdClosed += () => OnMainThread(RewardedClosed);
            SetRequestConfiguration();
            ad.LoadAd(CreateAdRequest());
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    /// <summary>Loads the current rewarded ad again (no new object, no new subscriptions).</summary>
    public void LoadRewardBasedVideo()
    {
        try
        {
            SetRequestConfiguration();
            rewardedAd!.LoadAd(CreateAdRequest());
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    /// <summary>Whether a rewarded video can show now; a negative answer after initialisation makes a new one.</summary>
    public bool HasRewardedAvaiable()
    {
        if (!IsInitialized) return false;
        if (rewardedAd is { IsLoaded: true }) return true;
        CallRewardBasedVideo();
        return false;
    }

    public void ShowRewardedAds() => rewardedAd!.Show();

    private void RewardedFailedToLoad(AdError error)
    {
        try
        {
            SendToRewardedCaller("RewardedVideoFailed");
            World.Log.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + error);
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    private void RewardEarned(Reward reward)
    {
        try
        {
            SendToRewardedCaller("VideoWatches");
            World.Log.Info("HandleRewardBasedVideoRewarded event received for "
                + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
            LoadRewardBasedVideo();
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    private void RewardedClosed()
    {
        SendToRewardedCaller("RewardedVideoFailed");
        World.Log.Info("HandleRewardBasedVideoClosed event received");
    }

    private static void SendToRewardedCaller(string message)
    {
        if (WatchRewardedVideoAd.callBackObject is { IsDestroyed: false } target) target.SendMessage(message);
    }

    /// <summary>Would show the client's own rewarded interstitial; its slot is never filled, so it shows nothing.</summary>
    public void ShowRewardedInterstitialAd()
    {
    }

    // Ad events are handed to the game thread like any SDK callback; game state is touched only there.
    private void OnMainThread(Action handler) => World.MainThread.Post(handler);
}
