using Schoolday.Engine.Core;

namespace Schoolday.Engine.Physics;

/// <summary>
/// Raises the trigger callbacks for pairs that something other than the simulation found (a
/// sensor that keeps its own list of what is inside it), so that they arrive as the simulation's do.
/// </summary>
public static class TriggerCallbacks
{
    /// <summary>Tells the object's live behaviours that <paramref name="other"/> entered a trigger pair with it.</summary>
    public static void Enter(SceneObject obj, Collider other) => TriggerTracker.DeliverEnter(obj.World, obj, other);

    /// <summary>Tells the object's live behaviours that <paramref name="other"/> left a trigger pair with it.</summary>
    public static void Leave(SceneObject obj, Collider other) => TriggerTracker.DeliverLeave(obj.World, obj, other);
}
