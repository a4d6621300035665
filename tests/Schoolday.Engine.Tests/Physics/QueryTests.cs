/*
 * Exercises the physics queries (rays, sphere casts, linecasts and overlaps) against small scenes
 * of boxes, capsules and meshes. Each test places its colliders in a fresh PhysicsScene and mostly
 * queries at once, without a step; a step runs only where a moved collider or a falling body has
 * to be taken up. Expected distances come from box faces, which lie half the size from the centre.
 */
using System.Numerics;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(1 << 0, "Far")]
    [InlineData(1 << 10, "Near")]
    [InlineData((1 << 0) | (1 << 10), "Near")]
    [InlineData(1 << 5, null)]
    [InlineData(1059841, "Near")] // layers 0, 10, 11, 13, 20
    public void Ray_cast_with_a_mask_misses_objects_on_other_layers(int mask, string? expected)
    {
        // Bit n of the mask admits layer n. With only bit 0 set the ray must pass through Near to
        // reach Far; with both bits set the nearer box wins.
        using var scene = new PhysicsScene();
        scene.Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, layer: 10);
        scene.Box("Far", new Vector3(0f, 0f, 10f), Vector3.One, layer: 0);

        bool hit = scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var result, 100f, mask);

        Assert.Equal(expected is not null, hit);
        if (expected is not null) Assert.Equal(expected, result.Collider.Name);
    }

    [Fact]
    public void Ray_hit_reports_point_normal_and_distance_and_skips_ignore_raycast_layer_by_default()
    {
        using var scene = new PhysicsScene();
        scene.Box("Hidden", new Vector3(0f, 0f, 3f), Vector3.One, layer: Layers.IgnoreRaycast);
        scene.Box("Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 2f));

        // The direction is 3 long, yet the distance below is 9 m, to the wall's front face at z =
        // 10 - 1, so distances do not scale with the vector's length.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ * 3f, out var hit));

        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(9f, hit.Distance, 0.001f);
        Assert.Equal(new Vector3(0f, 1f, 9f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        // Only the box on the IgnoreRaycast layer lies within 5 m, with its front at z = 2.5, so
        // this hit shows that AllLayers includes that layer.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, 5f, Layers.AllLayers));
        // Ends 0.1 m short of the wall's face at z = 9.
        Assert.False(scene.Physics.Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 8.9f));
    }

    [Fact]
    public void Sphere_cast_all_returns_every_wall_along_the_way()
    {
        using var scene = new PhysicsScene();
        float[] wallZ = [3f, 6f, 9f];
        // The walls cover x from -0.1 to 0.9, so the sphere travelling along x = 0 meets their
        // flat faces.
        foreach (float z in wallZ) scene.Box($"Wall{z}", new Vector3(0.4f, 0f, z), new Vector3(1f, 3f, 0.2f));
        scene.Box("Aside", new Vector3(5f, 0f, 5f), Vector3.One);
        // Its front face is at z = 19.5, past the 15 m range of the cast.
        scene.Box("Beyond", new Vector3(0f, 0f, 20f), Vector3.One);
        var buffer = new RaycastHit[8];

        int n = scene.Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, buffer, 15f);
        // Sorted first, so the test does not depend on the order in which hits are written. Only
        // the first n entries hold results.
        RaycastHit.SortByDistance(buffer.AsSpan(0, n));

        Assert.Equal(["Wall3", "Wall6", "Wall9"], buffer[..n].Select(h => h.Collider.Name));
        for (int i = 0; i < n; i++)
        {
            // The distance is how far the sphere's centre travels, the point is where it touches:
            // for the wall at z = 3 that is 2.65 m and z = 2.9.
            Assert.Equal(wallZ[i] - 0.1f - 0.25f, buffer[i].Distance, 0.01f);
            Assert.Equal(wallZ[i] - 0.1f, buffer[i].Point.Z, 0.01f);
            Assert.Equal(-1f, buffer[i].Normal.Z, 0.01f);
        }
        Assert.Equal(3, scene.Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, 15f).Length);
    }

    [Fact]
    public void Queries_start_inside_a_collider_the_way_character_probes_need()
    {
        using var scene = new PhysicsScene();
        var body = scene.World.CreateObject("Body");
        // The capsule encloses the origin, from which all the queries below start.
        body.AddComponent<CapsuleCollider>();
        scene.Box("Ceiling", new Vector3(0f, 3f, 0f), new Vector3(4f, 0.2f, 4f));

        // A ray or sphere cast from inside one's own capsule sees what lies beyond it...
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out var ray));
        Assert.Equal("Ceiling", ray.Collider.Name);
        Assert.True(scene.Physics.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitY, out var sweep, 5f));
        Assert.Equal("Ceiling", sweep.Collider.Name);
        // The ceiling's underside is at y = 3 - 0.1 = 2.9, and the sphere touches it one radius
        // earlier, at 2.7.
        Assert.Equal(2.9f - 0.2f, sweep.Distance, 0.01f);
        // ...while sweep-all and overlaps report the capsule too, at distance 0.
        var all = scene.Physics.SphereCastAll(Vector3.Zero, 0.2f, Vector3.UnitY, 5f);
        Assert.Contains(all.ToArray(), h => h.Collider.Name == "Body" && h.Distance == 0f);
        Assert.True(scene.Physics.CheckSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Trigger_policy_decides_whether_queries_see_trigger_volumes()
    {
        using var scene = new PhysicsScene();
        scene.Box("Volume", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        scene.Box("Wall", new Vector3(0f, 0f, 4f), Vector3.One);

        // With no policy given, trigger volumes are hit like solid colliders.
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Volume", hit.Collider.Name);
        Assert.True(scene.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggers.Ignore));
        Assert.Equal("Wall", hit.Collider.Name);
        Assert.Equal(2, scene.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ).Length);
        Assert.Equal(1, scene.Physics.SphereCastAll(Vector3.Zero, 0.1f, Vector3.UnitZ, triggers: QueryTriggers.Ignore).Length);
        // The wall's front is at z = 3.5, 1.5 m from this centre, so only the volume is in reach.
        Assert.Equal(["Volume"], scene.Physics.OverlapSphere(new Vector3(0f, 0f, 2f), 0.2f).ToArray().Select(c => c.Name));
        Assert.Equal(0, scene.Physics.OverlapSphere(new Vector3(0f, 0f, 2f), 0.2f, triggers: QueryTriggers.Ignore).Length);
    }

    [Fact]
    public void Linecast_tests_only_the_segment()
    {
        using var scene = new PhysicsScene();
        scene.Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);

        // The wall's front face is at z = 4.5, so a segment ending at z = 4 stops short of it and
        // one ending at z = 6 crosses it.
        Assert.False(scene.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 4f)));
        Assert.True(scene.Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, 6f), out var hit));
        // Measured in metres along the segment, not as a fraction of its 6 m, which would be 0.75.
        Assert.Equal(4.5f, hit.Distance, 0.001f);
    }

    [Fact]
    public void Overlap_sphere_reports_each_collider_once_and_follows_moved_static_colliders()
    {
        using var scene = new PhysicsScene();
        // The two triangles share the diagonal through the origin, so the sphere there touches
        // both, and the mesh must still be reported once.
        var mesh = new CollisionMesh(
            [new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)],
            [0, 1, 2, 0, 2, 3]);
        var ground = scene.World.CreateObject("Ground");
        ground.AddComponent<MeshCollider>().Mesh = mesh;
        var post = scene.Box("Post", new Vector3(0.5f, 0f, 0f), new Vector3(0.2f, 2f, 0.2f));

        Assert.Equal(2, scene.Physics.OverlapSphere(Vector3.Zero, 0.6f).Length);

        post.Transform.Position = new Vector3(10f, 0f, 0f);
        // The post has no body; its new position is taken up by this step.
        scene.Step();
        Assert.Equal(["Ground"], scene.Physics.OverlapSphere(Vector3.Zero, 0.6f).ToArray().Select(c => c.Name));
    }

    [Fact]
    public void Mesh_collider_is_hit_from_its_front_side_only_and_carries_bodies()
    {
        using var scene = new PhysicsScene();
        // The corners are wound so that both triangles face up: the edges (0, 0, 10) and (10, 0,
        // 10) have a cross product along +Y. Reversing the order would turn the front side down.
        var mesh = new CollisionMesh(
            [new(-5f, 0f, -5f), new(-5f, 0f, 5f), new(5f, 0f, 5f), new(5f, 0f, -5f)],
            [0, 1, 2, 0, 2, 3]);
        scene.World.CreateObject("Ground").AddComponent<MeshCollider>().Mesh = mesh;
        var ball = scene.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        ball.AddComponent<SphereCollider>();
        scene.Body(ball);

        // Starts to one side of the ball at x = 0, so only the ground is below it.
        Assert.True(scene.Physics.Raycast(new Vector3(1f, 1f, -2f), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // The same spot from underneath meets the back of the triangles and passes through.
        Assert.False(scene.Physics.Raycast(new Vector3(1f, -1f, -2f), Vector3.UnitY));
        scene.Step(100);
        // At rest the ball's centre is one radius, 0.5 m, above the mesh.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
    }
}
