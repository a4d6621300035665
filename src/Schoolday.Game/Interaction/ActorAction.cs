using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Interaction;

/// <summary>
/// Starts and stops one action loop of a character from hooks (a hook passes one value, and an
/// action needs both "Action" and "ActionType"): the brushing at the sink, a wave at the door.
/// </summary>
public sealed class ActorAction : Behaviour
{
    private static readonly int ActionParameter = AnimatorController.StringToHash("Action");
    private static readonly int ActionTypeParameter = AnimatorController.StringToHash("ActionType");

    [SetInScene]
    public Animator Actor = null!;
    public Actions Action;

    public void Play()
    {
        Actor.SetInteger(ActionTypeParameter, (int)Action);
        Actor.SetBool(ActionParameter, true);
    }

    public void Stop() => Actor.SetBool(ActionParameter, false);
}
