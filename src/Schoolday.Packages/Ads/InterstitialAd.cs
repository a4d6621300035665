namespace Schoolday.Packages.Ads;

/// <summary>A full-screen ad between two moments of the game, closed with its close button.</summary>
public sealed class InterstitialAd(MobileAds network, string adUnitId) : PresentableAd(network, AdFormat.Interstitial, adUnitId)
{
    public override bool Pays => false;
}
