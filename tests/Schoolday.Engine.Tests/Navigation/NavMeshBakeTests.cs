/*
 * Checks where a navigation mesh comes from (a fresh bake, memory or disk) and what a baked mesh
 * answers about stacked floors. Load builds a small level in a new world, points its cache at this
 * test's folder and bakes, so successive scenes within a test share only the files on disk.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Engine.Tests.Physics;

namespace Schoolday.Engine.Tests.Navigation;

public sealed class NavMeshBakeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets an empty cache folder of its own,
    /// which Dispose removes.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "schoolday-navcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private NavMeshSurface Load(PhysicsScene scene, float wallX = 0f)
    {
        // Set before Bake, which reads and writes the cache.
        scene.World.GetSystem<NavigationSystem>().CacheFolder = _folder;
        scene.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        scene.Box("Wall", new Vector3(wallX, 1f, 0f), new Vector3(4f, 2f, 0.4f));
        var surface = scene.World.CreateObject("Navigation").AddComponent<NavMeshSurface>();
        surface.Bake();
        return surface;
    }

    [Fact]
    public void Second_load_of_the_same_level_reads_the_cache_and_a_changed_level_bakes_again()
    {
        int spans;
        using (var first = new PhysicsScene())
        {
            var surface = Load(first);
            Assert.Equal(NavMeshSource.Baked, surface.Source);
            spans = surface.Mesh!.SpanCount;
            // Marking the surface dirty makes Bake look again; the level is unchanged, so the mesh
            // comes from memory.
            surface.MarkDirty();
            surface.Bake();
            Assert.Equal(NavMeshSource.MemoryCache, surface.Source);
        }
        using (var second = new PhysicsScene())
        {
            var surface = Load(second);
            Assert.Equal(NavMeshSource.DiskCache, surface.Source);
            Assert.Equal(spans, surface.Mesh!.SpanCount);
            // The straight line crosses the wall, so a complete path shows that the mesh read from
            // disk can be searched, beyond having the same span count.
            Assert.Equal(NavPathStatus.Complete, surface.Mesh.FindPath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), new List<Vector3>()));
        }
        using (var moved = new PhysicsScene())
        {
            // The folder still holds the first level's mesh, but the wall has moved by 1 m, so
            // that file must not be used.
            Assert.Equal(NavMeshSource.Baked, Load(moved, wallX: 1f).Source);
        }
    }

    [Fact]
    public void Damaged_cache_file_is_reported_and_baked_again()
    {
        using (var first = new PhysicsScene()) Load(first);
        // Every cached file is cut to three bytes, too little to be a mesh.
        foreach (var file in Directory.GetFiles(_folder)) File.WriteAllBytes(file, [1, 2, 3]);

        using var second = new PhysicsScene();
        var surface = Load(second);

        Assert.Equal(NavMeshSource.Baked, surface.Source);
        Assert.Contains(second.World.Log.Since(0), e => e.Level == LogLevel.Warning && e.Message.Contains("navmesh-"));
    }

    [Fact]
    public void Floors_above_floors_are_both_walkable_and_unreachable_goals_give_partial_paths()
    {
        using var scene = new PhysicsScene();
        scene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // The slab reaches from y = 2.8 to 3, which leaves 2.8 m of headroom on the ground beneath
        // it.
        scene.Box("Balcony", new Vector3(0f, 2.9f, 0f), new Vector3(4f, 0.2f, 4f));
        var surface = scene.World.CreateObject("Navigation").AddComponent<NavMeshSurface>();
        surface.Bake();
        var mesh = surface.Mesh!;
        var corners = new List<Vector3>();

        Assert.True(mesh.SamplePosition(new Vector3(0f, 0.2f, 0f), 0.1f, 0.5f, out var below));
        Assert.Equal(0f, below.Y, 0.01f);
        Assert.True(mesh.SamplePosition(new Vector3(0f, 3.1f, 0f), 0.1f, 0.5f, out var above));
        Assert.Equal(3f, above.Y, 0.01f);
        // Nothing links the ground to the balcony, so the path is partial and its last corner
        // stays on the ground at y = 0.
        Assert.Equal(NavPathStatus.Partial, mesh.FindPath(new Vector3(-4f, 0f, -4f), new Vector3(0f, 3f, 0f), corners));
        Assert.Equal(0f, corners[^1].Y, 0.01f);
    }
}
