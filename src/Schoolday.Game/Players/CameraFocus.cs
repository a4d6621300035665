using Schoolday.Engine.Core;

namespace Schoolday.Game.Players;

/// <summary>Asks the camera manager to focus on this component's target, from an event hook.</summary>
public sealed class CameraFocus : Behaviour
{
    public Transform? Target;

    public void Focus(bool value) => CameraManager.Instance.FocusThis(value, Target);
}
