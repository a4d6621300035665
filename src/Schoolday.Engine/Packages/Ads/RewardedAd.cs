namespace Schoolday.Engine.Packages.Ads;

/// <summary>A video that pays a reward when watched for the network's reward time.</summary>
public sealed class RewardedAd(MobileAds network, string adUnitId) : FullScreenAd(network, AdFormat.Rewarded, adUnitId)
{
    public override bool Pays => true;

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<Reward>? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => BeginLoad(request);

    /// <summary>Shows the video if it has loaded and nothing else covers the game.</summary>
    public void Show()
    {
        if (TryPresent()) Network.Raise(0f, () => OnAdOpening?.Invoke());
    }

    private protected override void Loaded() => OnAdLoaded?.Invoke();

    private protected override void LoadFailed(AdError error) => OnAdFailedToLoad?.Invoke(error);

    private protected override void Earned(Reward reward) => OnUserEarnedReward?.Invoke(reward);

    private protected override void Closed() => OnAdClosed?.Invoke();
}
