using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Navigation;

/// <summary>How a surface got its current mesh.</summary>
public enum NavMeshSource : byte
{
    None,
    Baked,
    MemoryCache,
    DiskCache,
}

/// <summary>
/// Marks the walkable area of a scene. When first needed (an agent asks where it stands, or
/// <see cref="Bake"/> is called) it bakes a navigation mesh from the static colliders inside its
/// bounds: upward-facing surfaces of colliders on <see cref="WalkableLayers"/> are floor; walls,
/// furniture, colliders on other layers and objects marked <see cref="NavObstacle"/> are cut out,
/// widened by <see cref="AgentRadius"/>. Colliders on rigid bodies or on agents are ignored.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Centre of the baked area relative to the object's position (world axes).</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of the baked area; zero bakes around every static collider of the scene.</summary>
    public Vector3 Size { get; set; }

    public float AgentRadius { get; set; } = 0.5f;

    public float AgentHeight { get; set; } = 2f;

    /// <summary>Height difference between neighbouring cells that agents step over.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize { get; set; } = 0.25f;

    /// <summary>Layers whose colliders can be walked on.</summary>
    public int WalkableLayers { get; set; } = Layers.AllLayers;

    /// <summary>The baked mesh (null until baked).</summary>
    public NavMesh? Mesh { get; internal set; }

    /// <summary>Where the current mesh came from.</summary>
    public NavMeshSource Source { get; internal set; }

    /// <summary>Seconds the last bake took (0 when the mesh came from a cache).</summary>
    public double BakeSeconds { get; internal set; }

    internal bool IsDirty = true;

    /// <summary>Bakes now (or loads the cached mesh for the same inputs).</summary>
    public void Bake() => World.GetSystem<NavigationSystem>().Bake(this);

    /// <summary>Forgets the mesh: the next use bakes again from the colliders as they are then.</summary>
    public void MarkDirty() => IsDirty = true;

    internal NavMeshSettings Settings => new(
        MathF.Max(0.05f, CellSize), MathF.Max(0f, AgentRadius), MathF.Max(0.1f, AgentHeight), MathF.Max(0f, StepHeight), Math.Clamp(MaxSlope, 0f, 89f));

    protected internal override void OnEnable() => World.GetSystem<NavigationSystem>().Add(this);

    protected internal override void OnDisable() => World.FindSystem<NavigationSystem>()?.Remove(this);
}
