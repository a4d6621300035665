using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Game.Services;
using Schoolday.Game.Util;

namespace Schoolday.Game.Ads;

/// <summary>
/// The rewarded-video flow: checks connectivity and availability, shows the video, and tells the
/// player in a toast when it cannot. Outcomes go by name to <see cref="callBackObject"/>. A press
/// that finds the connectivity check busy with another request (the interstitial of the pause
/// button) waits for it to end and then asks, so that the press still gets its answer; a press
/// while this flow's own check runs adds nothing, its answer is on the way.
/// </summary>
public sealed class WatchRewardedVideoAd : Behaviour
{
    public static readonly string NoInternetToast = GameText.Marked(GameText.NoInternet);
    public static readonly string SlowInternetToast = GameText.Marked(GameText.SlowInternet);
    public static readonly string NoVideoToast = GameText.Marked(GameText.NoVideo);

    private static readonly WorldSlot<WatchRewardedVideoAd> Live = new();
    private static readonly WorldSlot<SceneObject> CallBack = new();

    public static WatchRewardedVideoAd? instance => Live.Current;

    private bool _asking;

    /// <summary>The object that asked last; it receives "VideoWatches" and "RewardedVideoFailed". Never cleared.</summary>
    public static SceneObject? callBackObject
    {
        get => CallBack.Current;
        set => CallBack.Set(World.Current!, value);
    }

    protected override void OnFirstFrame() => Live.Set(World, this);

    public void CallRewardedAd()
    {
        try
        {
            if (!World.Application.IsNetworkReachable)
            {
                Fail(NoInternetToast);
                return;
            }
            if (_asking) return;
            var checker = CheckInternetConnectivity._instance!;
            if (checker.IsBusy)
            {
                StartRoutine(AskOnceFree(checker));
                return;
            }
            _asking = true;
            checker.CheckInternetConnection(InternetResponce);
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    private IEnumerator<Wait> AskOnceFree(CheckInternetConnectivity checker)
    {
        _asking = true;
        yield return Wait.While(() => checker.IsBusy);
        _asking = false;
        CallRewardedAd();
    }

    // A check cut short by deactivation never answers; the next press asks again.
    protected override void OnDisable() => _asking = false;

    private void InternetResponce(bool resp, Ping p)
    {
        _asking = false;
        if (resp)
        {
            CallAdmobeRewarded();
            return;
        }
        var client = IntitializeAdmob._instance!;
        if (client.HasRewardedAvaiable()) client.ShowRewardedAds();
        else Fail(SlowInternetToast);
    }

    public void CallAdmobeRewarded()
    {
        try
        {
            var client = IntitializeAdmob._instance!;
            if (!World.Application.IsNetworkReachable) Fail(NoInternetToast);
            else if (client.HasRewardedAvaiable()) client.ShowRewardedAds();
            else Fail(NoVideoToast);
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    /// <summary>Like <see cref="CallAdmobeRewarded"/>, but without a video nothing happens at all.</summary>
    public void CallRewardedAdPerAdmobe()
    {
        try
        {
            var client = IntitializeAdmob._instance!;
            if (!World.Application.IsNetworkReachable) Fail(NoInternetToast);
            else if (client.HasRewardedAvaiable()) client.ShowRewardedAds();
        }
        catch (Exception e)
        {
            World.Log.Error(e.Message);
        }
    }

    private void Fail(string toast)
    {
        if (callBackObject is { IsDestroyed: false } target) target.SendMessage("RewardedVideoFailed");
        World.GetSystem<ToastNotifier>().Show(toast, ToastDuration.Long);
    }
}
