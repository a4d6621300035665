using System.Numerics;

namespace Schoolday.Packages.IK;

/// <summary>
/// Finds the floor under a point for foot grounding. The physics layer implements it with a
/// downward ray cast against the walkable layers.
/// </summary>
public interface IGroundHeightProvider
{
    /// <summary>
    /// The floor below <paramref name="from"/> within <paramref name="maxDistance"/>: its height
    /// and surface normal; false when there is none.
    /// </summary>
    bool TryFindGround(Vector3 from, float maxDistance, out float height, out Vector3 normal);
}
