namespace Schoolday.Packages.Ads;

/// <summary>
/// A full-screen ad with the network's usual events: loaded, failed to load, opening and closed.
/// It is loaded with <see cref="LoadAd"/> and shown with <see cref="Show"/>.
/// </summary>
public abstract class PresentableAd : FullScreenAd
{
    private protected PresentableAd(MobileAds network, AdFormat format, string adUnitId)
        : base(network, format, adUnitId)
    {
    }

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
