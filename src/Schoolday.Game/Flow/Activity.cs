using Schoolday.Engine.Core;
using Schoolday.Engine.Text;
using Schoolday.Game.Ads;
using Schoolday.Game.Services;
using Schoolday.Game.Util;

namespace Schoolday.Game.Flow;

/// <summary>
/// One level: announces its start, opens itself through <see cref="OnInit"/> after a delay, and
/// runs the completion sequence that pays the reward. Authored active; it deactivates itself when
/// created and the activity manager activates the one being played.
/// </summary>
public sealed class Activity : Behaviour
{
    /// <summary>Reward paid on completion.</summary>
    public int Cash = 100;

    /// <summary>The in-game clock text shown in the HUD while this activity runs.</summary>
    public string Time = "7:00 AM";

    /// <summary>Scaled seconds between enabling the activity and firing <see cref="OnInit"/>.</summary>
    public float OnInitDelayTimer;

    public readonly EventHook OnInit = new();
    public readonly EventHook OnComplete = new();
    public readonly EventHook OnFailed = new();

    protected override void OnCreate() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        // The clock is decoration: a scene without the HUD or its label still starts the level.
        if (UIManager.Instance is { TimerTxt: not null }) ShowClock();
        else World.Log.Warning("Null");
        Strings.Of(World).LanguageChanged += ShowClock;
        GameManager.Instance.GoogleAnalytic(Name + " Activity Start");
        AdPlacements.ReportLevelChange(World);
        OnActivityInit();
    }

    protected override void OnDisable() => Strings.Of(World).LanguageChanged -= ShowClock;

    // The level's time in the player's language ("7:00 a. m."), again when the language changes.
    private void ShowClock()
    {
        if (UIManager.Instance is { TimerTxt: { } clock }) clock.text = GameText.Clock(World, Time);
    }

    /// <summary>Fires <see cref="OnInit"/> (again) after <see cref="OnInitDelayTimer"/> seconds.</summary>
    public void OnActivityInit() => StartRoutine(Open());

    /// <summary>Completes the activity after <paramref name="delay"/> scaled seconds, unless it is deactivated first.</summary>
    public void ActivityComplete(float delay) => StartRoutine(CompleteAfter(delay));

    /// <summary>
    /// The completion sequence: the rating prompt's own check, an interstitial, the completion panel and reward, the amount
    /// <see cref="GameManager.DoubleCash"/> pays again, the log line, then <see cref="OnComplete"/>.
    /// Saved progress is left to the hooks that follow (unlock before advancing).
    /// </summary>
    public void ActivityComplete()
    {
        // A scene without the rating prompt completes all the same.
        StarRate.instance?.ShowStart();
        AdPlacements.ReportLevelChange(World);
        AdPlacements.RequestInterstitial(Adspref.GameEnd);
        UIManager.Instance.ActivityComplete(Cash);
        GameManager.Instance.DoubleXCash = Cash;
        GameManager.Instance.GoogleAnalytic(Name + " Activity Completed");
        OnComplete.Invoke();
    }

    public void ActivityFailed() => OnFailed.Invoke();

    private IEnumerator<Wait> Open()
    {
        yield return Wait.ForSeconds(OnInitDelayTimer);
        OnInit.Invoke();
    }

    private IEnumerator<Wait> CompleteAfter(float delay)
    {
        yield return Wait.ForSeconds(delay);
        ActivityComplete();
    }
}
