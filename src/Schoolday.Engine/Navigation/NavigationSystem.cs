/*
 * Supplies agents with meshes on demand and drives their movement. Surfaces and agents register
 * through Add; a surface starts dirty and is baked by Bake, BakeAll or the first Locate that
 * reaches it. Bake has CollectInputs fill the shared _inputs and derive a key, then tries memory,
 * disk and finally the baker. Changes to the surfaces or their meshes unplace every registered
 * agent, and FrameUpdate steers, separates and commits the agents in that order.
 */
using System.Diagnostics;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Navigation;

/// <summary>
/// Navigation of a world: bakes the meshes of the <see cref="NavMeshSurface"/>s when first needed,
/// keeps them in memory (and in <see cref="CacheFolder"/>) by a hash of everything the bake reads,
/// and moves every enabled <see cref="NavAgent"/> each frame, after the per-frame callbacks.
/// </summary>
public sealed class NavigationSystem : WorldSystem
{
    /// <summary>
    /// Part of every key: raise it when the baker gives a different result for the same inputs, or
    /// old cached meshes keep being used.
    /// </summary>
    private const int KeyVersion = 1;

    private readonly List<NavMeshSurface> _surfaces = new();
    private readonly List<NavAgent> _agents = new();
    /// <summary>
    /// Entries are not evicted, and surfaces with equal keys share one NavMesh instance.
    /// </summary>
    private readonly Dictionary<string, NavMesh> _memory = new();
    /// <summary>
    /// Scratch for one bake: filled by CollectInputs, read by the baker and cleared at the end of
    /// Bake.
    /// </summary>
    private readonly Dictionary<Collider, NavBakeRole> _inputs = new();
    private readonly AgentSeparation _separation = new();

    /// <summary>Folder for baked meshes on disk; null keeps them in memory only.</summary>
    public string? CacheFolder { get; set; }

    public IReadOnlyList<NavAgent> Agents => _agents;

    public IReadOnlyList<NavMeshSurface> Surfaces => _surfaces;

    /// <summary>Bakes every surface that has no up-to-date mesh.</summary>
    public void BakeAll()
    {
        foreach (var surface in _surfaces)
        {
            if (surface.IsDirty) Bake(surface);
        }
    }

    /// <summary>Bakes one surface now, or takes its mesh from a cache when the inputs are the same.</summary>
    public void Bake(NavMeshSurface surface)
    {
        var physics = World.GetSystem<PhysicsSystem>();
        // Must come before CollectInputs, which reads collider bounds and matrices for both the
        // key and the baked area.
        physics.SyncStaticTransforms();
        var settings = surface.Settings;
        try
        {
            string key = CollectInputs(physics, surface, settings, out var min, out var max);
            surface.BakeSeconds = 0;
            if (_memory.TryGetValue(key, out var mesh)) surface.Source = NavMeshSource.MemoryCache;
            else if ((mesh = ReadCache(key)) is not null) surface.Source = NavMeshSource.DiskCache;
            else
            {
                var clock = Stopwatch.StartNew();
                mesh = NavMeshBaker.Bake(physics, _inputs, settings, min, max);
                surface.BakeSeconds = clock.Elapsed.TotalSeconds;
                surface.Source = NavMeshSource.Baked;
                WriteCache(key, mesh);
            }
            // Also brings a mesh read from disk into memory, so the next request for this key
            // skips the file.
            _memory[key] = mesh;
            surface.Mesh = mesh;
            // Cleared only on success: if the bake throws, the surface stays dirty and is tried
            // again on next use.
            surface.IsDirty = false;
        }
        finally
        {
            // Runs on failure too, since leftover colliders would leak into the next surface's
            // bake.
            _inputs.Clear();
        }
        foreach (var agent in _agents) agent.Unplace();
    }

    /// <summary>The mesh under a point and the nearest walkable point on it, baking meshes that are due.</summary>
    internal NavMesh? Locate(Vector3 point, float horizontalRange, float verticalRange, out int span, out Vector3 onMesh)
    {
        span = -1;
        onMesh = point;
        // The first surface in registration order that finds a span wins, so dirty surfaces after
        // it are not baked yet. With no hit, span is -1 and onMesh is the point itself.
        foreach (var surface in _surfaces)
        {
            if (surface.IsDirty) Bake(surface);
            var mesh = surface.Mesh;
            if (mesh is null || !mesh.Covers(point)) continue;
            span = mesh.FindNearestSpan(point, horizontalRange, verticalRange, out onMesh);
            if (span >= 0) return mesh;
        }
        return null;
    }

    /// <summary>
    /// Compares by reference. A mesh stops being current when its surface is dirty, rebaked to
    /// another mesh or removed, unless another clean surface shares it.
    /// </summary>
    internal bool IsCurrent(NavMesh mesh)
    {
        foreach (var surface in _surfaces)
        {
            if (surface.Mesh == mesh && !surface.IsDirty) return true;
        }
        return false;
    }

    internal void Add(NavMeshSurface surface)
    {
        if (_surfaces.Contains(surface)) return;
        _surfaces.Add(surface);
        // Colliders may have changed while the surface was disabled; if they did not, the key
        // matches and memory returns the same mesh.
        surface.IsDirty = true;
        foreach (var agent in _agents) agent.Unplace();
    }

    internal void Remove(NavMeshSurface surface)
    {
        if (!_surfaces.Remove(surface)) return;
        foreach (var agent in _agents) agent.Unplace();
    }

    internal void Add(NavAgent agent)
    {
        if (!_agents.Contains(agent)) _agents.Add(agent);
    }

    internal void Remove(NavAgent agent) => _agents.Remove(agent);

    protected internal override void FrameUpdate(float deltaTime)
    {
        if (deltaTime <= 0f || _agents.Count == 0) return;
        // All agents steer before separation runs and commit only after it, so separation works on
        // the whole group's plans for this frame. Index loops also tolerate a list that changes
        // during a call, where foreach would throw.
        for (int i = 0; i < _agents.Count; i++) _agents[i].Steer(deltaTime);
        _separation.Run(_agents);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Commit(deltaTime);
    }

    /// <summary>
    /// Fills _inputs and returns the cache key. Colliders are hashed in enumeration order, so the
    /// same set in another order gives another key and costs a new bake.
    /// </summary>
    private string CollectInputs(PhysicsSystem physics, NavMeshSurface surface, NavMeshSettings settings, out Vector3 min, out Vector3 max)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<float> values = [KeyVersion, settings.CellSize, settings.AgentRadius, settings.AgentHeight, settings.StepHeight, settings.MaxSlope, surface.WalkableLayers];
        hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values));
        // All three axes must be positive: a size of (10, 0, 10) counts as unsized and takes in
        // every collider with a role.
        bool sized = surface.Size.X > 0f && surface.Size.Y > 0f && surface.Size.Z > 0f;
        Vector3 areaMin = surface.Transform.Position + surface.Center - surface.Size * 0.5f;
        Vector3 areaMax = areaMin + surface.Size;
        if (sized)
        {
            Collider.AppendKey(hash, areaMin);
            Collider.AppendKey(hash, areaMax);
        }
        // Starts inverted so that the first collider sets both corners.
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var c in physics.Colliders)
        {
            var role = RoleOf(c, surface);
            if (role == NavBakeRole.None) continue;
            var (cMin, cMax) = c.Bounds;
            // Colliders outside a sized area stay out of the key, so moving them there keeps the
            // cached mesh valid. Boxes that just touch the area are kept.
            if (sized && (cMax.X < areaMin.X || cMax.Y < areaMin.Y || cMax.Z < areaMin.Z || cMin.X > areaMax.X || cMin.Y > areaMax.Y || cMin.Z > areaMax.Z)) continue;
            _inputs[c] = role;
            min = Vector3.Min(min, cMin);
            max = Vector3.Max(max, cMax);
            hash.AppendData(Encoding.UTF8.GetBytes(c.GetType().Name));
            Collider.AppendKey(hash, (float)role);
            var m = c.Transform.LocalToWorld;
            // The fourth column is left out because an affine transform always has 0, 0, 0, 1
            // there.
            Span<float> matrix = [m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43];
            hash.AppendData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(matrix));
            c.AppendShapeKey(hash);
        }
        if (sized)
        {
            min = areaMin;
            max = areaMax;
        }
        else if (_inputs.Count == 0)
        {
            // Without colliders the corners would still be inverted, so the area shrinks to a
            // point.
            min = max = surface.Transform.Position;
        }
        // Keeps 16 of the 32 hash bytes, giving 32 hex characters that also serve in the file
        // name.
        return Convert.ToHexString(hash.GetHashAndReset(), 0, 16).ToLowerInvariant();
    }

    /// <summary>
    /// The order of tests decides: an enabled NavObstacle wins over a rigid body or agent, while a
    /// disabled one falls through to the later rules. A collider off the walkable layers still cuts
    /// the mesh.
    /// </summary>
    private static NavBakeRole RoleOf(Collider c, NavMeshSurface surface)
    {
        if (!c.IsInSimulation || c.IsTrigger) return NavBakeRole.None;
        if (c.GetComponentInParent<NavObstacle>() is { IsActiveAndEnabled: true }) return NavBakeRole.Obstacle;
        if (c.AttachedRigidBody is not null || c.GetComponentInParent<NavAgent>() is not null) return NavBakeRole.None;
        return Layers.Contains(surface.WalkableLayers, c.Layer) ? NavBakeRole.Walkable : NavBakeRole.Obstacle;
    }

    private NavMesh? ReadCache(string key)
    {
        if (CacheFolder is null) return null;
        string path = NavMeshCache.PathFor(CacheFolder, key);
        if (!DataFile.IsRegularFile(path)) return null;
        try
        {
            // A file that ends early raises EndOfStreamException, which is an IOException and so
            // leads to a new bake as well.
            return NavMeshCache.Read(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            World.Log.Warning($"Navigation mesh cache '{path}' is unusable ({e.Message}); baking again");
            return null;
        }
    }

    private void WriteCache(string key, NavMesh mesh)
    {
        if (CacheFolder is null) return;
        string path = NavMeshCache.PathFor(CacheFolder, key);
        try
        {
            NavMeshCache.Write(path, mesh);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a warning, because the caller already holds the mesh and keeps it in memory.
            World.Log.Warning($"Navigation mesh cache '{path}' could not be written: {e.Message}");
        }
    }
}
