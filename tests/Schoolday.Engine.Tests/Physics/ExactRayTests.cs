/*
 * Fires 2000 random rays at each kind of shape and requires Raycast to agree with Jitter's tree on
 * hit or miss, collider, distance and normal. The switch builds the shape in a shifted, turned
 * pose, one physics step runs, and both tests then get the same ray. Rays that meet the surface at
 * less than about 6 degrees are left out of the comparison.
 */
using System.Numerics;
using Jitter2.Collision;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Tests.Physics;

/// <summary>The closed-form ray tests against Jitter's own general ray test, shape by shape.</summary>
public class ExactRayTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("mesh")]
    [InlineData("child of a body")]
    public void Rays_hit_where_the_general_test_does(string kind)
    {
        using var scene = new PhysicsScene();
        var obj = scene.World.CreateObject("Shape");
        // The shape sits away from the origin and is turned about all axes, so a mistake in either
        // transform shows. The aiming point in the loop repeats this position and must change with
        // it.
        obj.Transform.Position = new Vector3(0.3f, 0.2f, -0.4f);
        obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -0.5f);
        switch (kind)
        {
            case "box":
                var box = obj.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f, 2f, 0.5f);
                box.Center = new Vector3(0.2f, 0f, 0.1f);
                break;
            case "sphere":
                obj.AddComponent<SphereCollider>().Radius = 0.8f;
                break;
            case "capsule":
                // One capsule for each axis, with centres at x = -1, 0 and 1 to spread them out.
                foreach (int direction in new[] { 0, 1, 2 })
                {
                    var capsule = scene.World.CreateObject("Capsule" + direction, obj.Transform).AddComponent<CapsuleCollider>();
                    capsule.Direction = direction;
                    capsule.Radius = 0.3f;
                    capsule.Height = 1.6f;
                    capsule.Center = new Vector3(direction - 1f, 0.5f, 0f);
                }
                break;
            case "mesh":
                // Four corners at uneven heights and a peak, joined by four triangles. The surface
                // is not closed, so rays can reach it from either side.
                obj.AddComponent<MeshCollider>().Mesh = new CollisionMesh(
                    [new(-1f, 0f, -1f), new(-1f, 0.5f, 1f), new(1f, 0f, 1f), new(1f, -0.5f, -1f), new(0f, 1f, 0f)],
                    [0, 1, 2, 0, 2, 3, 0, 4, 1, 1, 4, 2]);
                break;
            case "child of a body":
                // Kinematic, so that gravity does not move the shapes during the step.
                scene.Body(obj, kinematic: true);
                var part = scene.World.CreateObject("Part", obj.Transform);
                part.Transform.LocalPosition = new Vector3(0.5f, 0.3f, 0f);
                part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
                part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.2f, 0.8f);
                part.AddComponent<CapsuleCollider>().Center = new Vector3(0f, 0f, 0.5f);
                break;
        }
        // The loop reads the simulation's tree directly, so a step runs first.
        scene.Step();
        var tree = scene.Physics.Simulation.DynamicTree;
        // The fixed seed repeats the same rays on each run, so the index in a failure message
        // identifies one ray.
        var random = new Random(3);
        int hits = 0;

        for (int i = 0; i < 2000; i++)
        {
            // From a shell around the shape towards a point near it, so that most rays hit.
            Vector3 from = RandomUnit(random) * 4f;
            // The shape's position is about 0.54 m from the origin, so the aiming point is at most
            // 4 + 0.54 + 1.2 = 5.74 m from the start, well within the 10 m range.
            Vector3 towards = RandomUnit(random) * 1.2f + new Vector3(0.3f, 0.2f, -0.4f);
            Vector3 direction = Vector3.Normalize(towards - from);

            bool exact = scene.Physics.Raycast(from, direction, out var hit, 10f, Layers.AllLayers);
            // The filter drops results with a zero normal, which could not be compared with the
            // exact one.
            bool general = tree.RayCast(from, direction, 10f, null, r => r.Normal.LengthSquared() > 0f, out var proxy, out var normal, out float lambda);

            // A ray that grazes the surface is where the general test is least sure: hit or miss,
            // and where, may differ there.
            if ((exact || general) && MathF.Abs(Vector3.Dot(exact ? hit.Normal : normal, direction)) < 0.1f) continue;
            Assert.True(exact == general, $"ray {i} from {from} along {direction}: exact {exact}, general {general}");
            if (!exact) continue;
            hits++;
            // Several cases hold more than one collider, so agreeing on the distance alone would
            // not be enough.
            Assert.Same(PhysicsSystem.ColliderOf(proxy), hit.Collider);
            Assert.Equal(lambda, hit.Distance, 1e-3f);
            // The general test converges on curved surfaces only to about a hundredth in the normal.
            Assert.True(Vector3.Distance(normal, hit.Normal) < 0.03f, $"ray {i}: normal {hit.Normal}, general {normal}");
        }
        // The lower bound stops the test from passing on shared misses alone; the upper one
        // requires that some rays miss or graze.
        Assert.InRange(hits, 200, 1990);
    }

    /// <summary>
    /// Draws points in a cube and keeps those inside the unit ball, so that no direction is
    /// favoured: (0.9, 0.9, 0.9) has length 1.56 and is drawn again. Very short vectors are dropped
    /// too, as they make poor directions.
    /// </summary>
    private static Vector3 RandomUnit(Random random)
    {
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }
}
