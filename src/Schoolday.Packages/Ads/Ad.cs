namespace Schoolday.Packages.Ads;

/// <summary>
/// One ad object of the network: made for an ad unit, loaded with a request, destroyed when done.
/// A load succeeds or fails after the network's load time, with the configuration in force when it
/// was made; an empty ad unit never fills, nor an interstitial under the frequency cap.
/// </summary>
public abstract class Ad
{
    private protected Ad(MobileAds network, AdFormat format, string adUnitId)
    {
        Network = network ?? throw new ArgumentNullException(nameof(network));
        Format = format;
        AdUnitId = adUnitId ?? "";
    }

    private protected MobileAds Network { get; }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The configuration of the last load made, null before any.</summary>
    public RequestConfiguration? LoadedWith { get; private set; }

    /// <summary>How many loads were made with this object.</summary>
    public int LoadCount { get; private set; }

    private protected void BeginLoad(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        LoadCount++;
        LoadedWith = Network.RequestConfiguration;
        string? capped = Format == AdFormat.Interstitial ? Network.InterstitialCap() : null;
        bool fills = AdUnitId.Length > 0 && capped is null && Network.Options.Fills(Format);
        string reason = AdUnitId.Length == 0 ? "Ad unit ID is empty." : capped ?? Network.Options.FailReason;
        Network.Raise(Network.Options.LoadSeconds, () =>
        {
            if (IsDestroyed) return;
            if (fills) LoadSucceeded();
            else LoadFailed(new AdError(reason));
        });
    }

    private protected abstract void LoadSucceeded();

    private protected abstract void LoadFailed(AdError error);

    /// <summary>Frees the ad; a load in flight reports nothing more.</summary>
    public virtual void Destroy() => IsDestroyed = true;
}
