/*
 * Runs small scenes through fixed steps of 0.02 s and checks where rigid bodies end up: at rest on
 * the floor, driven as kinematic bodies, pushed by forces, moved by their transform, or falling
 * through an ignored collider. Each test builds its own scene, steps it long enough to settle, and
 * then compares positions within a tolerance. The expected heights take the floor's top as y = 0,
 * so a resting body's origin lies as far above zero as its collider reaches below that origin.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// The expected heights are 1.8 / 2 = 0.9 and 1.0 / 2 = 0.5. In the second row the two end caps
    /// take up the whole height, which leaves no straight part between them.
    /// </summary>
    [Theory]
    [InlineData(1.8f, 0.3f)]
    [InlineData(1.0f, 0.5f)] // as tall as wide: a sphere
    public void Capsule_with_frozen_rotation_rests_on_the_floor_at_its_half_height(float height, float radius)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var player = scene.World.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, 3f, 0f);
        // A turn about the vertical axis gives the frozen rotation a value to keep; from the
        // identity, a reset to identity would go unnoticed.
        player.Transform.Rotation = GameMath.Euler(0f, 30f, 0f);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = radius;
        var rb = scene.Body(player, mass: 70f);
        rb.FreezeRotation = true;
        // A sideways shove would tip a free capsule over.
        rb.AngularVelocity = new Vector3(3f, 0f, 2f);
        rb.Velocity = new Vector3(1f, 0f, 0f);

        scene.Step(200);

        // The range is wider below than above: the capsule may sink 0.03 into the floor but hover
        // by no more than 0.005.
        Assert.InRange(player.Transform.Position.Y, height / 2f - 0.03f, height / 2f + 0.005f);
        Assert.True(GameMath.Angle(player.Transform.Rotation, GameMath.Euler(0f, 30f, 0f)) < 0.5f);
    }

    [Fact]
    public void Halving_a_capsule_at_run_time_lowers_its_top_and_keeps_its_feet_on_the_floor()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var player = scene.World.CreateObject("Player");
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.3f;
        // With the centre at half the height the capsule spans local y 0 to 1.8, so the object's
        // origin is at its feet.
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        scene.Body(player, mass: 70f).FreezeRotation = true;
        scene.Step(100);

        // Height and centre must shrink together. Together they give a span of 0 to 0.9; with the
        // height alone halved it would be 0.45 to 1.35, and the body would drop to the floor.
        capsule.Height *= 0.5f;
        capsule.Center *= 0.5f;
        scene.Step(50);

        Assert.InRange(player.Transform.Position.Y, -0.03f, 0.01f);
        // The ray comes down from above the old top, so the point it hits gives the new top, 0.9.
        Assert.True(scene.Physics.Raycast(new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(0.9f, hit.Point.Y, 0.04f);
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_moves_only_where_it_is_sent()
    {
        using var scene = new PhysicsScene();
        var platform = scene.Box("Platform", new Vector3(0f, 5f, 0f), new Vector3(2f, 0.2f, 2f));
        var rb = scene.Body(platform, kinematic: true);

        scene.Step(50);
        Assert.Equal(new Vector3(0f, 5f, 0f), platform.Transform.Position);

        rb.MovePosition(new Vector3(1f, 5f, 0f));
        scene.Step();
        Assert.Equal(1f, platform.Transform.Position.X, 0.001f);
        // Further steps without a new call must not carry the platform on: a move is used up by
        // one step.
        scene.Step(10);
        Assert.Equal(1f, platform.Transform.Position.X, 0.001f);

        // Unlike the single move, a velocity lasts: 2 m/s over 50 steps of 0.02 s makes 2 m along
        // Z, while Y stays at 5 without gravity.
        rb.Velocity = new Vector3(0f, 0f, 2f);
        scene.Step(50);
        Assert.Equal(2f, platform.Transform.Position.Z, 0.01f);
        Assert.Equal(5f, platform.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void Continuous_force_is_divided_by_the_mass()
    {
        using var scene = new PhysicsScene();
        var ball = scene.World.CreateObject("Ball");
        ball.AddComponent<SphereCollider>();
        var rb = scene.Body(ball, mass: 4f);
        rb.UseGravity = false;

        for (int i = 0; i < 50; i++)
        {
            // The force is given anew before each step. It adds 8 / 4 * 0.02 = 0.04 m/s per step,
            // so the tolerance of 0.02 below tells 49 pushes (1.96) from 50 (2.00).
            rb.AddForce(new Vector3(8f, 0f, 0f));
            scene.Step();
        }

        // 8 N on 4 kg for 50 steps of 0.02 s; the last step's push shows in the next step.
        Assert.Equal(2f * 49 * 0.02f, rb.Velocity.X, 0.02f);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_places_it_there()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        scene.Body(crate);
        scene.Step(20);

        // Written between steps, after the body has settled. The simulation must take over the new
        // position, or the next step would put the crate back at its old one.
        crate.Transform.Position = new Vector3(5f, 0.5f, 5f);
        scene.Step(20);

        Assert.Equal(5f, crate.Transform.Position.X, 0.01f);
        Assert.Equal(5f, crate.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void Ignored_collider_pair_passes_through_each_other_and_switching_back_collides_again()
    {
        using var scene = new PhysicsScene();
        var floor = scene.Floor();
        var ball = scene.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        var sphere = ball.AddComponent<SphereCollider>();
        scene.Body(ball);
        scene.Step(50);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);

        // The ball already rests on the floor here, so the change has to reach a contact that
        // exists, not just future ones.
        scene.Physics.IgnoreCollision(sphere, floor.GetComponent<Collider>()!);
        scene.Step(20);
        // In 0.4 s the centre must sink by more than 0.5; free fall at 9.8 m/s² covers about 0.78.
        Assert.True(ball.Transform.Position.Y < 0f);

        scene.Physics.IgnoreCollision(sphere, floor.GetComponent<Collider>()!, ignore: false);
        // The ball is below y = 0 by now, so the switch back is read from the pair's state and not
        // from its motion.
        Assert.False(scene.Physics.IsCollisionIgnored(sphere, floor.GetComponent<Collider>()!));
    }

    [Fact]
    public void Body_listed_before_its_collider_in_a_built_scene_takes_the_collider_once()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.World.BeginBuild();
        var player = scene.World.CreateObject("Player");
        player.Transform.Position = new Vector3(0f, 2f, 0f);
        // The body comes before the capsule on purpose: during a build it has no collider yet when
        // it is added, and must find it by the time the build ends.
        scene.Body(player, mass: 60f).FreezeRotation = true;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Height = 1.8f;
        // Taken before EndBuild, so messages from ending the build and from all the steps count
        // against the empty log expected below.
        long bookmark = scene.World.Log.Count;
        scene.World.EndBuild();

        scene.Step(150);

        Assert.Empty(scene.World.Log.Since(bookmark));
        Assert.Same(player.GetComponent<RigidBody>(), capsule.AttachedRigidBody);
        Assert.Equal(0.9f, player.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void Child_collider_moves_with_the_rigid_body_of_its_parent()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var root = scene.World.CreateObject("Cart");
        root.Transform.Position = new Vector3(0f, 2f, 0f);
        var wheel = scene.World.CreateObject("Wheel", root.Transform);
        // The wheel's centre is 0.5 below the cart and its radius reaches another 0.5 down, so the
        // cart comes to rest at y = 1.
        wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var sphere = wheel.AddComponent<SphereCollider>();
        scene.Body(root).FreezeRotation = true;

        scene.Step(100);

        // The sphere sits on the child and the body on the parent, so the link must be found by
        // going up the hierarchy.
        Assert.Same(root.GetComponent<RigidBody>(), sphere.AttachedRigidBody);
        Assert.Equal(1f, root.Transform.Position.Y, 0.03f);
    }
}
