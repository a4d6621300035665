using Schoolday.Engine.Core;

namespace Schoolday.Engine.Navigation;

/// <summary>
/// Marks an object whose colliders (its own and its children's) cut the navigation mesh even when
/// they would otherwise be left out (on a rigid body, or walkable on top). Read when a mesh bakes.
/// </summary>
public sealed class NavObstacle : Behaviour
{
}
