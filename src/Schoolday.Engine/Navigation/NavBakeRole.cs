namespace Schoolday.Engine.Navigation;

/// <summary>What a collider is to the navigation bake that is running.</summary>
internal enum NavBakeRole : byte
{
    None,
    Walkable,
    Obstacle,
}
