using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;

namespace Schoolday.Game.Ads;

/// <summary>
/// Put on a button's object: asks for a rewarded video and turns its outcome into the designer's
/// hooks. A fully watched video runs the success hook and then, when it closes, the failure hook.
/// </summary>
public sealed class RewardVideoAdCaller : Behaviour
{
    /// <summary>Index of the reward; only logged after a success when 0.</summary>
    public int RewardInteger;

    public readonly EventHook OnWatchVideoSuccess = new();
    public readonly EventHook OnWatchVideoFailed = new();

    public void CallRewardedVideo()
    {
        try
        {
            if (!World.Application.IsNetworkReachable)
            {
                World.Log.Info("No, Network Available");
                OnWatchVideoFailed.Invoke();
                return;
            }
            WatchRewardedVideoAd.callBackObject = SceneObject;
            WatchRewardedVideoAd.instance!.CallRewardedAd();
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    public void VideoWatches()
    {
        try
        {
            OnWatchVideoSuccess.Invoke();
            if (RewardInteger == 0) World.Log.Info("Set rewarded here for index 0");
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    public void RewardedVideoFailed() => OnWatchVideoFailed.Invoke();
}
