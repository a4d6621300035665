using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Ads;

namespace Schoolday.Game.Services;

/// <summary>Put on a button: each press reports its event through the ad manager's analytics.</summary>
public sealed class SendAnalyticsDetails : Behaviour
{
    public enum EventType
    {
        RewardedAd = 0,
    }

    public EventType eventType = EventType.RewardedAd;
    public string SceneName = "MainMenu";
    public string ReasonForCallingAd = "Get Coins";

    private Button? _currentButton;

    protected override void OnFirstFrame()
    {
        _currentButton = SceneObject.GetComponent<Button>();
        _currentButton?.onClick.AddListener(ReportClickedEvent);
    }

    // The ad manager comes with the splash; a scene started on its own (a test, --scene) reports nothing.
    public void ReportClickedEvent()
    {
        if (eventType == EventType.RewardedAd) AdsManager_Vela.instance?.SendAnalytics("RewardedAd", SceneName, ReasonForCallingAd);
    }
}
