namespace Schoolday.Packages.Ads;

/// <summary>A video that pays a reward when watched for the network's reward time.</summary>
public sealed class RewardedAd(MobileAds network, string adUnitId) : PresentableAd(network, AdFormat.Rewarded, adUnitId)
{
    public override bool Pays => true;

    public event Action<Reward>? OnUserEarnedReward;

    private protected override void Earned(Reward reward) => OnUserEarnedReward?.Invoke(reward);
}
