/*
 * Checks which collider a raycast reports, one ray per row of a table, against a scene rebuilt for
 * each row. The theory unpacks a Ray into the arguments of Raycast and compares hit or miss, then
 * the collider's name. Rows and scene are coupled: moving or resizing a shape in FixedScene can
 * change the expected names.
 */
using System.Numerics;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Bit 10 alone is set, so this mask selects the layer FixedScene gives to Near; the two must
    /// change together.
    /// </summary>
    private const int Walls = 1 << 10;

    // Rays along +Z from x = 0 (unless said otherwise) through a trigger, a wall on layer 10, a
    // box on the ignore-raycast layer and a far wall; each row names the collider it should hit.
    public static readonly TheoryData<string, Ray, string?> Rays = new()
    {
        { "nearest is the trigger", new(Vector3.Zero, Vector3.UnitZ), "Volume" },
        { "triggers ignored", new(Vector3.Zero, Vector3.UnitZ, Triggers: QueryTriggers.Ignore), "Near" },
        { "mask without layer 10", new(Vector3.Zero, Vector3.UnitZ, LayerMask: 1, Triggers: QueryTriggers.Ignore), "Far" },
        { "mask of layer 10 only", new(Vector3.Zero, Vector3.UnitZ, LayerMask: Walls), "Near" },
        { "mask of an empty layer", new(Vector3.Zero, Vector3.UnitZ, LayerMask: 1 << 5), null },
        { "too short", new(Vector3.Zero, Vector3.UnitZ, 1.4f), null },
        { "ignore-raycast seen with all layers", new(new Vector3(3f, 0f, 0f), Vector3.UnitZ, LayerMask: Layers.AllLayers), "Hidden" },
        { "ignore-raycast skipped by default", new(new Vector3(3f, 0f, 0f), Vector3.UnitZ), "Far" },
        { "pointing away", new(Vector3.Zero, -Vector3.UnitZ), null },
        { "starting inside the near wall", new(new Vector3(0f, 0f, 4f), Vector3.UnitZ, Triggers: QueryTriggers.Ignore), "Far" },
        { "unnormalised direction", new(new Vector3(0f, 0f, 3f), Vector3.UnitZ * 7f), "Near" },
        { "zero direction", new(Vector3.Zero, Vector3.Zero), null },
        { "down onto the ground mesh", new(new Vector3(-3f, 2f, 1f), -Vector3.UnitY), "Ground" },
        { "up through the ground mesh's back", new(new Vector3(-3f, -2f, 1f), Vector3.UnitY), null },
        { "sideways at the ball", new(new Vector3(-8f, 1f, 0f), Vector3.UnitX), "Ball" },
        { "default arguments", default, null },
    };

    /// <summary>
    /// The last row passes default(Ray), whose fields are all zero: a struct's default skips the
    /// parameter defaults, so its reach and mask are 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_hits_what_the_row_names(string row, Ray ray, string? expected)
    {
        using var scene = FixedScene();

        bool hit = scene.Physics.Raycast(ray.Origin, ray.Direction, out var result, ray.MaxDistance, ray.LayerMask, ray.Triggers);

        // A null expectation means a miss, so hit must equal whether the row gives a name.
        Assert.True(expected is not null == hit, row);
        if (hit) Assert.Equal(expected, result.Collider.Name);
    }

    /// <summary>The arguments of one raycast, with its defaults.</summary>
    public readonly record struct Ray(Vector3 Origin, Vector3 Direction, float MaxDistance = float.PositiveInfinity,
        int LayerMask = Layers.DefaultRaycastLayers, QueryTriggers Triggers = QueryTriggers.Hit);

    /// <summary>
    /// Along +Z from the origin the near faces lie at z = 1.5 (Volume), 3.5 (Near) and 8.5 (Far),
    /// so a reach of 1.4 stops short of the first. Near ends at x = 2, which lets the rays at x = 3
    /// pass it and meet Hidden at z = 5.5.
    /// </summary>
    private static PhysicsScene FixedScene()
    {
        var scene = new PhysicsScene();
        scene.Box("Volume", new Vector3(0f, 0f, 2f), Vector3.One, trigger: true);
        scene.Box("Near", new Vector3(0f, 0f, 4f), new Vector3(4f, 2f, 1f), layer: 10);
        scene.Box("Hidden", new Vector3(3f, 0f, 6f), Vector3.One, layer: Layers.IgnoreRaycast);
        scene.Box("Far", new Vector3(0f, 0f, 9f), new Vector3(10f, 4f, 1f));
        // The winding turns both triangles towards +Y: for the first, (0,0,4) x (4,0,4) =
        // (0,16,0). Reversing it would swap the results of the two ground mesh rows.
        var mesh = new CollisionMesh(
            [new(-5f, 0f, -1f), new(-5f, 0f, 3f), new(-1f, 0f, 3f), new(-1f, 0f, -1f)],
            [0, 1, 2, 0, 2, 3]);
        scene.World.CreateObject("Ground").AddComponent<MeshCollider>().Mesh = mesh;
        var ball = scene.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(-6f, 1f, 0f);
        ball.AddComponent<SphereCollider>();
        scene.Step();
        return scene;
    }
}
