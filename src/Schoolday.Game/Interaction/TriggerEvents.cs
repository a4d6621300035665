using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Game.Interaction;

/// <summary>
/// A trigger volume that reacts to colliders carrying one of <see cref="TriggerTags"/>. Leaving
/// it also hides the action button of a <see cref="ButtonEventsAssign"/> on the same object, so a
/// button offered on entering goes away when the player walks off.
/// </summary>
public sealed class TriggerEvents : Behaviour, ITriggerEnter, ITriggerLeave
{
    public string[] TriggerTags = ["Player"];
    public readonly EventHook OnTriggerEnterEvent = new();
    public readonly EventHook OnTriggerExitEvent = new();
    public ConditionalTriggerEvents? OnEnterConditionalEvents;
    public ConditionalTriggerEvents? OnExitConditionalEvents;

    void ITriggerEnter.OnTriggerEnter(Collider other)
    {
        // A tag listed twice reacts twice: designers list each tag once.
        for (int i = 0; i < TriggerTags.Length; i++)
        {
            if (!other.CompareTag(TriggerTags[i])) continue;
            OnTriggerEnterEvent.Invoke();
            OnEnterConditionalEvents?.OnEvent();
        }
    }

    void ITriggerLeave.OnTriggerLeave(Collider other)
    {
        for (int i = 0; i < TriggerTags.Length; i++)
        {
            if (!other.CompareTag(TriggerTags[i])) continue;
            OnTriggerExitEvent.Invoke();
            OnExitConditionalEvents?.OnEvent();
            if (GetComponent<ButtonEventsAssign>() is { Button: { } button }) button.SceneObject.SetActive(false);
        }
    }

    public void AddOnEnterConditionalEvent(ConditionalTriggerEvents events) => OnEnterConditionalEvents = events;

    public void AddOnExitConditionalEvent(ConditionalTriggerEvents events) => OnExitConditionalEvents = events;

    public void RemoveOnEnterConditionalEvent() => OnEnterConditionalEvents = null;

    public void RemoveOnExitConditionalEvent() => OnExitConditionalEvents = null;
}
