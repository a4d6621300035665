using System.Globalization;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Players;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Runs <see cref="Events"/> after a delay, optionally with the camera on <see cref="FocusPoint"/>
/// and a countdown in <see cref="TimerText"/>. Deactivating the object calls the delay off.
/// </summary>
public sealed class DelayTriggerEvent : Behaviour
{
    public readonly EventHook Events = new();
    public Transform? FocusPoint;

    /// <summary>Release the camera from <see cref="FocusPoint"/> when the delay is over; otherwise another hook must.</summary>
    public bool foucsAuto;

    public TextLabel? TimerText;

    /// <summary>Starts a delay of <paramref name="time"/> scaled seconds; each call runs its own.</summary>
    public void TriggerEvent(float time) => StartRoutine(Delay(time));

    private IEnumerator<Wait> Delay(float time)
    {
        if (FocusPoint is not null) Camera?.FocusThis(true, FocusPoint);
        if (TimerText is null) yield return Wait.ForSeconds(time);
        else
        {
            float remaining = time;
            int shown = int.MinValue;
            while (!GameMath.Approximately(remaining, 0f))
            {
                TimerText.SceneObject.SetActive(true);
                remaining = GameMath.MoveTowards(remaining, 0f, World.Time.FrameDeltaTime);
                // The label changes once a second; formatting only then keeps the frames free of garbage.
                int whole = (int)MathF.Round(remaining, MidpointRounding.AwayFromZero);
                if (whole != shown)
                {
                    shown = whole;
                    TimerText.text = whole.ToString(CultureInfo.InvariantCulture);
                }
                yield return Wait.NextFrame;
            }
        }
        TimerText?.SceneObject.SetActive(false);
        if (FocusPoint is not null && foucsAuto) Camera?.FocusThis(false, null);
        Events.Invoke();
    }

    private static CameraManager? Camera => CameraManager.HasLiveInstance ? CameraManager.Instance : null;
}
