/*
 * Checks that trigger colliders report bodies entering and leaving without stopping them. Most
 * tests put a TriggerLog on the volume, and some on the body too, then step the scene and compare
 * the whole list of events, so a repeated or missing event fails as well as a wrong one.
 */
using System.Numerics;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void Body_falling_through_a_trigger_box_raises_one_enter_and_one_leave_on_both_objects()
    {
        using var scene = new PhysicsScene();
        // Spans y 4 to 6. The ball of radius 0.25 starts at 8, so it touches the box when its
        // centre is between about 6.25 and 3.75.
        var volume = scene.Box("Volume", new Vector3(0f, 5f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var volumeLog = volume.AddComponent<TriggerLog>();
        var ball = scene.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 8f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        scene.Body(ball);
        var ballLog = ball.AddComponent<TriggerLog>();

        scene.Step(100); // falls from 8 m to well below the volume

        Assert.True(ball.Transform.Position.Y < 2f);
        Assert.Equal(["enter Ball", "leave Ball"], volumeLog.Events);
        Assert.Equal(["enter Volume", "leave Volume"], ballLog.Events);
    }

    [Fact]
    public void Body_resting_inside_a_trigger_stays_inside_while_it_sleeps()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var volume = scene.Box("Volume", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f), trigger: true);
        var log = volume.AddComponent<TriggerLog>();
        var crate = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var rb = scene.Body(crate);

        scene.Step(300);

        // Sleep is asserted first, since the event list says nothing about sleeping bodies unless
        // the crate really fell asleep.
        Assert.True(rb.IsSleeping);
        Assert.Equal(["enter Crate"], log.Events);
    }

    [Theory]
    [InlineData("collider")]
    [InlineData("object")]
    [InlineData("trigger")]
    public void Switching_off_either_side_of_a_pair_that_is_inside_raises_leave(string what)
    {
        using var scene = new PhysicsScene();
        var volume = scene.Box("Volume", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var log = volume.AddComponent<TriggerLog>();
        var ball = scene.World.CreateObject("Ball");
        var sphere = ball.AddComponent<SphereCollider>();
        // Without gravity the ball stays in the middle of the volume, so only the switch below can
        // cause a leave.
        scene.Body(ball).UseGravity = false;
        var ballLog = ball.AddComponent<TriggerLog>();
        scene.Step(2);
        Assert.Equal(["enter Ball"], log.Events);

        switch (what)
        {
            case "collider": sphere.Enabled = false; break;
            case "object": ball.SetActive(false); break;
            case "trigger": volume.GetComponent<Collider>()!.Enabled = false; break;
        }
        scene.Step(5);

        Assert.Equal(["enter Ball", "leave Ball"], log.Events);
        // For a deactivated ball only the volume's log and the pair's state are checked, not the
        // ball's own log.
        if (what != "object") Assert.Equal(["enter Volume", "leave Volume"], ballLog.Events);
        Assert.False(scene.Physics.AreTriggersInside(sphere, volume.GetComponent<Collider>()!));
    }

    [Fact]
    public void Trigger_volumes_do_not_stop_bodies()
    {
        using var scene = new PhysicsScene();
        scene.Box("Volume", new Vector3(0f, 0f, 0f), new Vector3(4f, 1f, 4f), trigger: true);
        var ball = scene.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 3f, 0f);
        ball.AddComponent<SphereCollider>();
        scene.Body(ball);

        scene.Step(60);

        // A solid box would hold the ball above its top at y = 0.5, so a centre below -1 means it
        // went right through.
        Assert.True(ball.Transform.Position.Y < -1f);
    }
}
