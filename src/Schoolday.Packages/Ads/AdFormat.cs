namespace Schoolday.Packages.Ads;

/// <summary>The ad formats the network serves.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
}
