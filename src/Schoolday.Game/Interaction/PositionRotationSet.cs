using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Game.Interaction;

/// <summary>Puts its object at another object's place from a hook, stopping its body first.</summary>
public sealed class PositionRotationSet : Behaviour
{
    public void SetPositionAndRotation(Transform t)
    {
        if (GetComponent<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
    }
}
