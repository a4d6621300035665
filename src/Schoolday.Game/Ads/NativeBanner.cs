/*
 * Enabling the panel starts a routine that polls until the ad services are up, and only then does
 * `OnActive` choose between requesting the banner and destroying it. Disabling acts at once,
 * without that wait. The banner sits in a static slot, so a panel can destroy one that another
 * panel requested. Network events only write log lines.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Util;
using Schoolday.Packages.Ads;

namespace Schoolday.Game.Ads;

/// <summary>
/// Put on a panel: while the panel is open a medium-rectangle ad shows, once the ad network is
/// up. One large banner is shared by every panel.
/// </summary>
public sealed class NativeBanner : Behaviour
{
    public enum BigBanner
    {
        Show = 0,
        Hide = 1,
    }

    private static readonly WorldSlot<BannerView> BigBannerSlot = new();

    /// <summary>The one large banner; empty when none.</summary>
    public static BannerView? BigBannerView => BigBannerSlot.Current;

    public AdPosition adPosition = AdPosition.Center;
    public BigBanner OnActive = BigBanner.Show;
    /// <summary>
    /// `Hide` destroys the banner instead of hiding it, so the next opening loads a new one; `Show`
    /// leaves it untouched.
    /// </summary>
    public BigBanner OnDeactive = BigBanner.Hide;

    /// <summary>Kept for the scenes; the size is always the medium rectangle.</summary>
    public float width = 400f;
    public float height = 400f;

    protected override void OnEnable() => StartRoutine(ShowWhenReady());

    protected override void OnDisable()
    {
        if (OnDeactive == BigBanner.Hide) DestroyAd();
    }

    /// <summary>
    /// The manager is needed as well as the client, because the ad unit identifier is read from it.
    /// </summary>
    public bool checkMe() =>
        AdsManager_Vela.instance is not null && IntitializeAdmob._instance is { IsInitialized: true };

    private IEnumerator<Wait> ShowWhenReady()
    {
        yield return Wait.Until(checkMe);
        if (OnActive == BigBanner.Show) RequestBanner();
        else DestroyAd();
    }

    public void DestroyAd()
    {
        BigBannerView?.Destroy();
        // Emptying the slot makes a repeated call harmless: the second finds null and destroys
        // nothing.
        BigBannerSlot.Set(World, null);
    }

    public void RequestBanner()
    {
        try
        {
            // Callers that skip the routine's wait get a toast here, and the slot keeps what it
            // had.
            if (IntitializeAdmob._instance is not { IsInitialized: true })
            {
                World.GetSystem<ToastNotifier>().Show(GameText.Marked(GameText.AdsNotReady), ToastDuration.Short);
                return;
            }
            var banner = new BannerView(World.GetSystem<MobileAds>(), AdsManager_Vela.instance!.admobBigBanner, AdSize.MediumRectangle, adPosition);
            BigBannerSlot.Set(World, banner);
            // Handlers are attached before `LoadAd`, so an early result is still logged.
            banner.OnBannerAdLoaded += () => OnMainThread("HandleOnBigBannerAdLoaded event received");
            banner.OnBannerAdLoadFailed += error => OnMainThread("HandleOnBigBannerAdFailedToLoad event received with message: " + error);
            banner.OnAdOpening += () => OnMainThread("HandleOnBigBannerAdOpened event received");
            banner.OnAdClosed += () => OnMainThread("HandleOnBigBannerAdClosed event received");
            banner.LoadAd(new AdRequest());
            banner.Show();
        }
        catch (Exception e)
        {
            World.Log.Error("Exception in requestion banner with msseage " + e.Message);
        }
    }

    private void OnMainThread(string line) => World.MainThread.Post(() => World.Log.Info(line));
}
