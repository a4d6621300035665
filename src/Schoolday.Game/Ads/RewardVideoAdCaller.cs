using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;
using Schoolday.Game.Util;
using Schoolday.Packages.Ads;

namespace Schoolday.Game.Ads;

/// <summary>
/// Put on a button's object: asks for a rewarded video and turns its outcome into the designer's
/// hooks. A fully watched video runs the success hook and then, when it closes, the failure hook.
/// While the connectivity check and the video are on their way, the button's label says so.
/// </summary>
public sealed class RewardVideoAdCaller : Behaviour
{
    /// <summary>Longest the loading state lasts, in real seconds, should an answer be lost to an error.</summary>
    private const float LongestLoadingSeconds = 10f;

    /// <summary>Index of the reward; only logged after a success when 0.</summary>
    public int RewardInteger;

    public readonly EventHook OnWatchVideoSuccess = new();
    public readonly EventHook OnWatchVideoFailed = new();

    /// <summary>The button's label: it reads <see cref="LoadingText"/> from a press until the video opens or the answer comes. Empty: no loading state.</summary>
    public TextLabel? LoadingLabel;

    public string LoadingText = GameText.Marked(GameText.LoadingVideo);

    private string? _restingText;
    private float _loadingSeconds;

    /// <summary>Whether the button is waiting for its video or its answer.</summary>
    public bool IsLoading => _restingText is not null;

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
            BeginLoading();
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
        EndLoading();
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

    public void RewardedVideoFailed()
    {
        EndLoading();
        OnWatchVideoFailed.Invoke();
    }

    protected override void OnFrame()
    {
        if (!IsLoading) return;
        _loadingSeconds += World.Time.UnscaledDeltaTime;
        if (_loadingSeconds >= LongestLoadingSeconds || World.FindSystem<MobileAds>()?.ShowingAd is RewardedAd) EndLoading();
    }

    protected override void OnDisable() => EndLoading();

    private void BeginLoading()
    {
        _loadingSeconds = 0f;
        if (LoadingLabel is null || IsLoading) return;
        // The label's id, when it shows one, so that it comes back in the language of the moment.
        _restingText = LoadingLabel.Key.Length > 0 ? GameText.Marked(LoadingLabel.Key) : LoadingLabel.text;
        LoadingLabel.Show(LoadingText);
    }

    private void EndLoading()
    {
        if (_restingText is null) return;
        LoadingLabel!.Show(_restingText);
        _restingText = null;
    }
}
