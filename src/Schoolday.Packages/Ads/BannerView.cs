namespace Schoolday.Packages.Ads;

/// <summary>
/// A banner at an anchor of the screen. It appears once loaded unless hidden; tapping it opens
/// the advertiser's page (opening) and coming back closes it (closed).
/// </summary>
public sealed class BannerView : Ad
{
    private bool _hidden;

    public BannerView(MobileAds network, string adUnitId, AdSize size, AdPosition position)
        : base(network, AdFormat.Banner, adUnitId)
    {
        Size = size;
        Position = position;
        network.Add(this);
    }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible => IsLoaded && !_hidden && !IsDestroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    public void LoadAd(AdRequest request) => BeginLoad(request);

    public void Show() => _hidden = false;

    public void Hide() => _hidden = true;

    public override void Destroy()
    {
        base.Destroy();
        Network.Remove(this);
    }

    /// <summary>The player tapped the banner.</summary>
    public void Tap()
    {
        if (!IsVisible) return;
        Network.Raise(0f, () => OnAdOpening?.Invoke());
        Network.Raise(0f, () => OnAdClosed?.Invoke());
    }

    private protected override void LoadSucceeded()
    {
        IsLoaded = true;
        OnBannerAdLoaded?.Invoke();
    }

    private protected override void LoadFailed(AdError error) => OnBannerAdLoadFailed?.Invoke(error);
}
