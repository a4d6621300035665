using Schoolday.Engine.Core;

namespace Schoolday.Engine.Physics;

/// <summary>A collision shape on a scene object; a trigger collider raises enter and leave instead of colliding.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>True for a trigger volume.</summary>
    public bool IsTrigger { get; set; }
}
