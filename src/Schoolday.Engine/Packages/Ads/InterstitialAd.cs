namespace Schoolday.Engine.Packages.Ads;

/// <summary>A full-screen ad between two moments of the game, closed with its close button.</summary>
public sealed class InterstitialAd(MobileAds network, string adUnitId) : FullScreenAd(network, AdFormat.Interstitial, adUnitId)
{
    public override bool Pays => false;

    public event Action? OnAdLoaded;
    public event Action<AdError>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => BeginLoad(request);

    /// <summary>Shows the ad if it has loaded and nothing else covers the game.</summary>
    public void Show()
    {
        if (TryPresent()) Network.Raise(0f, () => OnAdOpening?.Invoke());
    }

    private protected override void Loaded() => OnAdLoaded?.Invoke();

    private protected override void LoadFailed(AdError error) => OnAdFailedToLoad?.Invoke(error);

    private protected override void Closed() => OnAdClosed?.Invoke();
}
