namespace Schoolday.Game.Ads;

/// <summary>
/// The game's moments that ask for an interstitial. The ad manager lives from the splash on; a
/// run that starts straight in a later scene (a test, or --scene) has none and shows no ads.
/// </summary>
internal static class AdPlacements
{
    public static void RequestInterstitial(Adspref placement) =>
        AdsManager_Vela.instance?.CallInterstitialAd(placement, false);
}
