using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>Turns an object being switched on into hooks: every enabling, and the first frame once.</summary>
public sealed class EventTriggers : Behaviour
{
    public readonly EventHook OnEnableEvent = new();
    public readonly EventHook OnStartEvent = new();

    protected override void OnEnable() => OnEnableEvent.Invoke();

    protected override void OnFirstFrame() => OnStartEvent.Invoke();
}
