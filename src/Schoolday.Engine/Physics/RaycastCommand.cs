using System.Numerics;

namespace Schoolday.Engine.Physics;

/// <summary>
/// One ray of a batched cast (<see cref="PhysicsSystem.RaycastBatch"/>): the same arguments that
/// <see cref="PhysicsSystem.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggers)"/>
/// takes. A default command has a zero direction and hits nothing.
/// </summary>
public readonly record struct RaycastCommand(
    Vector3 Origin,
    Vector3 Direction,
    float MaxDistance = float.PositiveInfinity,
    int LayerMask = Layers.DefaultRaycastLayers,
    QueryTriggers Triggers = QueryTriggers.Hit);
