using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>
/// An extra reaction that a trigger or button runs only while some step of the level has armed
/// it (attached it to the trigger or button at run time).
/// </summary>
public sealed class ConditionalTriggerEvents : Behaviour
{
    public readonly EventHook OnTriggerEvent = new();

    public void OnEvent() => OnTriggerEvent.Invoke();
}
