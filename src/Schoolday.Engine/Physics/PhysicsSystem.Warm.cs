using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Schoolday.Engine.Core;
using JWorld = Jitter2.World;

namespace Schoolday.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private const int WarmSteps = 100;

    /// <summary>
    /// Runs the simulation's code once before the first level, in a simulation of its own: a box,
    /// a ball and a capsule drop onto a floor and fall asleep, and a sphere is swept at them. The
    /// first run of that code binds its precompiled calls and compiles its generic helpers, and its
    /// hot parts are queued for optimising early; a level's frames (the one in which its bodies
    /// first fall asleep above all) would pay for that otherwise. A start does it while the start
    /// scene is read.
    /// </summary>
    public static void Warm()
    {
        using var simulation = new JWorld();
        var floor = simulation.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new JVector(0f, -0.5f, 0f);
        floor.MotionType = MotionType.Static;
        RigidBodyShape[] shapes = [new BoxShape(1f), new SphereShape(0.5f), new CapsuleShape(0.3f, 1.2f)];
        for (int i = 0; i < shapes.Length; i++)
        {
            var body = simulation.CreateRigidBody();
            body.AddShape(shapes[i]);
            body.Position = new JVector(i * 2f, 1f, 0f);
            body.DeactivationTime = TimeSpan.FromSeconds(0.2);
        }
        for (int i = 0; i < WarmSteps; i++) simulation.Step(GameTime.PhysicsStep, multiThread: false);
        var origin = new JVector(-3f, 0.5f, 0f);
        var direction = JVector.UnitX;
        simulation.DynamicTree.SweepCastSphere(0.2f, origin, direction, 10f, null, null, out _, out _, out _, out _, out _);
    }
}
