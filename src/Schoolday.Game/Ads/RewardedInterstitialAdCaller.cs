using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Ads;

/// <summary>Put on a button's object: shows a rewarded interstitial and turns its outcome into the designer's hooks.</summary>
public sealed class RewardedInterstitialAdCaller : Behaviour
{
    /// <summary>Index of the reward; only logged after a success when 0.</summary>
    public int RewardInterstitialInteger;

    public readonly EventHook OnWatchInterSuccess = new();
    public readonly EventHook OnWatchInterFailed = new();

    public void CallRewardedInterstitial()
    {
        try
        {
            if (!World.Application.IsNetworkReachable)
            {
                World.Log.Info("No, Network Available");
                OnWatchInterFailed.Invoke();
                return;
            }
            RewardedInterstitial.callBackObject = SceneObject;
            RewardedInterstitial.instance!.ShowRewardedInterstitialAd();
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    public void InterstitialWatches()
    {
        try
        {
            OnWatchInterSuccess.Invoke();
            if (RewardInterstitialInteger == 0) World.Log.Info("Set rewarded here for index 0");
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    public void RewardedVideoFailed() => OnWatchInterFailed.Invoke();
}
