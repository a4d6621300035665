using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Packages.Ads;
using Schoolday.Packages.Analytics;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Ads;

/// <summary>
/// The game's ad settings and placement entry point, alive for the whole run: the ad unit
/// identifiers (the designer's, then the remote configuration's), the banner wishes, the
/// child-directed flag and the placement caller. Keeps the screen awake while it lives.
/// </summary>
public sealed class AdsManager_Vela : Behaviour
{
    private static readonly WorldSlot<AdsManager_Vela> Live = new();

    /// <summary>The live manager; the last one created wins.</summary>
    public static AdsManager_Vela? instance => Live.Current;

    /// <summary>Every interstitial and rewarded load is made with the child-directed tag when set.</summary>
    public bool IsForFamily;

    /// <summary>The placement caller <see cref="CallInterstitialAd"/> goes through.</summary>
    public AdsCaller adCaller = null!;

    public string admobBanner = "";
    public string admobBigBanner = "";
    public string admobFailoverBanner = "";
    public string admobInterstial = "";
    public string admobRewardedInterstial = "";
    public string admobRewarded = "";

    public AdPosition adsPosition = AdPosition.Bottom;
    public BannerType bannerType = BannerType.Simple_Banner;
    public ShowBannerEnum showBanner = ShowBannerEnum.showBanner;

    /// <summary>When set, enabling the placement caller shows no interstitial.</summary>
    public bool wantToSkipFirstAd;

    protected override void OnCreate()
    {
        Live.Set(World, this);
        try
        {
            World.Application.KeepScreenOn = true;
            SceneObject.SurviveSceneLoads();
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    /// <summary>The placement entry point of menus and the HUD; the placement does not change the ad.</summary>
    public void CallInterstitialAd(Adspref adspref, bool oneToOne) => adCaller.CallingAdsThroughAssignIds(adspref, false);

    /// <summary>Hook form of <see cref="CallInterstitialAd"/> for buttons (one argument).</summary>
    public void CallInterstitialAd(Adspref adspref) => CallInterstitialAd(adspref, false);

    /// <summary>Asks the client for a new banner, whatever exists.</summary>
    public void ShowMyBanner() => IntitializeAdmob._instance?.RequestBanner();

    public void ShowBanner()
    {
        if (IntitializeAdmob.bannerView is not { } banner)
        {
            IntitializeAdmob._instance?.RequestBanner();
            return;
        }
        if (showBanner == ShowBannerEnum.showBanner) banner.Show();
        else banner.Destroy();
    }

    public void HideBanner()
    {
        if (IntitializeAdmob.bannerView is not { } banner) return;
        if (showBanner == ShowBannerEnum.showBanner) banner.Hide();
        else banner.Destroy();
    }

    public void DestoryBanner() => IntitializeAdmob.bannerView?.Destroy();

    public void RequestBanner()
    {
        if (showBanner != ShowBannerEnum.showBanner) return;
        if (IntitializeAdmob.bannerView is { } banner) banner.Show();
        else IntitializeAdmob._instance?.RequestBanner();
    }

    /// <summary>Reaches the client's rewarded-interstitial slot, which this game never fills.</summary>
    public void ShowRewardedInterstitial() => IntitializeAdmob._instance?.ShowRewardedInterstitialAd();

    /// <summary>The engine's analytics: custom event <paramref name="eventName"/> with one parameter.</summary>
    public void SendAnalytics(string eventName, string callingFrom, string anyValue) =>
        Analytics.CustomEvent(eventName, new Dictionary<string, string> { [callingFrom] = anyValue });

    /// <summary>The analytics SDK: event <paramref name="eventName"/> without parameters.</summary>
    public void SendAnalytics(string eventName) => Analytics.LogEvent(eventName);

    public void LevelStart(string LevelName, int LevelNum) => Analytics.LogEvent(LevelName + ":" + Number(LevelNum) + ":Started");

    /// <summary>The time in the level is not sent.</summary>
    public void LevelComplete(string LevelName, float timeInLevel, int LevelNum) =>
        Analytics.LogEvent(LevelName + ":" + Number(LevelNum) + ":Completed");

    public void LevelFail(string LevelName, string FailReason, int LevelNum) =>
        Analytics.LogEvent(LevelName + ":" + Number(LevelNum) + ":Failed:" + FailReason);

    private AnalyticsEvents Analytics => World.GetSystem<AnalyticsEvents>();

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
