/*
 * Passes banner and interstitial presses to AdsManager_Vela, and keeps a score in the preferences,
 * from which the label is redrawn on the first frame and after each reward.
 */
using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Ads;

/// <summary>A panel of buttons for trying the ads by hand.</summary>
public sealed class TestAdCalls : Behaviour
{
    public const string ScoreKey = "Score";

    public TextLabel RewardedText = null!;

    protected override void OnFirstFrame() => ShowScore();

    public void ShowBanner()
    {
        World.Log.Info("Calling Banner");
        // Without a live manager the press ends here, with only the first line logged.
        if (AdsManager_Vela.instance is not { } manager) return;
        manager.ShowBanner();
        World.Log.Info("Calling banner ");
    }

    public void HideBanner() => AdsManager_Vela.instance!.HideBanner();

    public void InterStitial() => AdsManager_Vela.instance!.CallInterstitialAd(Adspref.GameEnd, false);

    /// <summary>Like every placement, shows the interstitial.</summary>
    public void VideoAd() => AdsManager_Vela.instance!.adCaller.CallingAdsThroughAssignIds(Adspref.GamePause, false);

    public void AddReward()
    {
        // A missing score counts as 0, so the first two presses store 300, then 600; no ad is
        // shown for it.
        World.Prefs.SetInt(ScoreKey, World.Prefs.GetInt(ScoreKey, 0) + 300);
        ShowScore();
    }

    private void ShowScore() => RewardedText.text = World.Prefs.GetInt(ScoreKey, 0).ToString(CultureInfo.InvariantCulture);
}
