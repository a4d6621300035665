namespace Schoolday.Packages.Ads;

/// <summary>
/// An ad that covers the game until the player closes it. Loaded from a completed load until
/// it is shown. Ads that pay play for the network's reward time before the reward is earned;
/// closing earlier earns nothing.
/// </summary>
public abstract class FullScreenAd : Ad
{
    private bool _rewardEarned;

    private protected FullScreenAd(MobileAds network, AdFormat format, string adUnitId)
        : base(network, format, adUnitId)
    {
    }

    /// <summary>True from a completed load until the ad is next shown.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Whether the ad pays a reward after its play time.</summary>
    public abstract bool Pays { get; }

    /// <summary>Real seconds the ad has been on screen.</summary>
    public float ShownSeconds { get; private set; }

    /// <summary>Seconds left before the reward; 0 for ads that do not pay and once earned.</summary>
    public float SecondsToReward => Pays && !_rewardEarned ? Math.Max(0f, Network.Options.RewardSeconds - ShownSeconds) : 0f;

    private protected bool TryPresent()
    {
        if (IsDestroyed || !IsLoaded || !Network.Present(this)) return false;
        IsLoaded = false;
        ShownSeconds = 0f;
        _rewardEarned = false;
        return true;
    }

    internal void Tick(float realSeconds)
    {
        ShownSeconds += realSeconds;
        if (!Pays || _rewardEarned || ShownSeconds < Network.Options.RewardSeconds) return;
        _rewardEarned = true;
        var reward = new Reward(Network.Options.RewardAmount, Network.Options.RewardType);
        Network.Raise(0f, () => Earned(reward));
    }

    internal void Dismissed() => Network.Raise(0f, Closed);

    private protected override void LoadSucceeded()
    {
        IsLoaded = true;
        Loaded();
    }

    private protected abstract void Loaded();

    private protected virtual void Earned(Reward reward)
    {
    }

    private protected abstract void Closed();

    public override void Destroy()
    {
        if (Network.ShowingAd == this) Network.CloseShowingAd();
        IsLoaded = false;
        base.Destroy();
    }
}
