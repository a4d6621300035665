namespace Schoolday.Packages.Ads;

/// <summary>
/// A rewarded ad shown between moments of the game. It is loaded through <see cref="Load"/>,
/// whose callback gets the loaded ad or the error, and shown with a reward callback.
/// </summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private Action<RewardedInterstitialAd?, AdError?>? _loadCallback;
    private Action<Reward>? _rewardCallback;

    private RewardedInterstitialAd(MobileAds network, string adUnitId)
        : base(network, AdFormat.RewardedInterstitial, adUnitId)
    {
    }

    public override bool Pays => true;

    public event Action<AdError>? OnAdFailedToPresent;
    public event Action? OnAdPresented;
    public event Action? OnAdDismissed;
    public event Action<long>? OnAdPaid;

    /// <summary>Loads an ad for the unit; the callback gets it, or null and the error.</summary>
    public static void Load(MobileAds network, string adUnitId, AdRequest request, Action<RewardedInterstitialAd?, AdError?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var ad = new RewardedInterstitialAd(network, adUnitId) { _loadCallback = callback };
        ad.BeginLoad(request);
    }

    /// <summary>Shows the ad; <paramref name="userEarnedReward"/> is raised when the reward is earned.</summary>
    public void Show(Action<Reward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        if (!TryPresent())
        {
            var error = new AdError(IsDestroyed ? "The ad was destroyed." : IsLoaded ? "Another ad is showing." : "The ad was already shown.");
            Network.Raise(0f, () => OnAdFailedToPresent?.Invoke(error));
            return;
        }
        _rewardCallback = userEarnedReward;
        Network.Raise(0f, () =>
        {
            OnAdPresented?.Invoke();
            OnAdPaid?.Invoke(10_000);
        });
    }

    private protected override void Loaded() => _loadCallback?.Invoke(this, null);

    private protected override void LoadFailed(AdError error) => _loadCallback?.Invoke(null, error);

    private protected override void Earned(Reward reward) => _rewardCallback?.Invoke(reward);

    private protected override void Closed() => OnAdDismissed?.Invoke();
}
