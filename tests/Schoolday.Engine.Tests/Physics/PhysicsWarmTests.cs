using System.Numerics;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Tests.Physics;

/// <summary>The start's warm-up run of the physics engine leaves the game's own simulation exactly as it would be.</summary>
public class PhysicsWarmTests
{
    [Fact]
    public void A_pile_tumbles_to_the_same_bits_with_and_without_a_warm_up_before()
    {
        var cold = Tumble();
        PhysicsSystem.Warm();
        var warmed = Tumble();
        Assert.Equal(cold, warmed);
    }

    // Boxes and balls dropped into a heap with contacts between them, some of them asleep by the end.
    private static List<(Vector3 Position, Quaternion Rotation)> Tumble()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var bodies = new List<RigidBody>();
        for (int i = 0; i < 12; i++)
        {
            var position = new Vector3((i % 3) * 0.7f - 0.7f, 0.6f + i * 0.9f, (i % 4) * 0.3f);
            var obj = i % 2 == 0 ? scene.Box("Box" + i, position, Vector3.One) : scene.World.CreateObject("Ball" + i);
            if (i % 2 == 1)
            {
                obj.Transform.Position = position;
                obj.AddComponent<SphereCollider>().Radius = 0.45f;
            }
            obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.1f, 0f);
            bodies.Add(scene.Body(obj, mass: 1f + i % 3));
        }
        scene.Step(250);
        return bodies.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation));
    }
}
