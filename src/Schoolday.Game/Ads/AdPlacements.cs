using Schoolday.Engine.Core;
using Schoolday.Packages.Ads;

namespace Schoolday.Game.Ads;

/// <summary>
/// The game's moments that ask for an interstitial. The ad manager lives from the splash on; a
/// run that starts straight in a later scene (a test, or --scene) has none and shows no ads.
/// </summary>
internal static class AdPlacements
{
    public static void RequestInterstitial(Adspref placement) =>
        AdsManager_Vela.instance?.CallInterstitialAd(placement, false);

    /// <summary>
    /// Tells the ad network that a level started or ended, so that its pacing keeps interstitials
    /// off the level's first moments and off the completion panel; nothing when no ads run.
    /// </summary>
    public static void ReportLevelChange(World world) => world.FindSystem<MobileAds>()?.ReportLevelChange();
}
