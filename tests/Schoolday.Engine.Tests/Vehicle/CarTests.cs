/*
 * Drives the shipped car prefab through simulated time and checks where it ends up, how fast it
 * goes and whether its body sleeps. The constructor builds a road, puts the car on it and lets it
 * settle, so a test starts with the car at rest and control not yet given. Tests then set
 * CanControl, hold keys through the fixture and read the car's state. Results are mostly compared
 * within tolerances, because they come out of a physics simulation.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Packages.Vehicle;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Scenes;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.Vehicle;

/// <summary>The shipped car on a flat road, driven with the keyboard.</summary>
public sealed class CarTests : IDisposable
{
    private readonly WorldFixture _fixture = new();
    private readonly World _world;
    private readonly CarController _car;

    public CarTests()
    {
        _world = _fixture.World;
        var road = _world.CreateObject("Road");
        // The road box is 1 high and centred at -0.5, so its top is at height 0. That is why a car
        // standing on its wheels is expected at Y = 0.
        road.Transform.Position = new Vector3(0f, -0.5f, 0f);
        road.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 200f);
        var prefab = new ContentLibrary(RepositoryContent.Root).Load<Prefab>(ContentLibrary.PrefabPath("Car"));
        _car = prefab.Instantiate(_world, Vector3.Zero, Quaternion.Identity).GetComponent<CarController>()!;
        // Lets the suspension settle before the test body runs, so the times in the tests start
        // after this second.
        Seconds(1f);
    }

    [Fact]
    public void At_rest_the_car_stands_on_its_four_wheels()
    {
        Seconds(2f);

        Assert.Equal(4, _car.WheelsOnGround);
        // The suspension carries the weight at one travel of compression: wheels touch the road.
        Assert.Equal(0f, _car.Transform.Position.Y, 0.03f);
        Assert.Equal(0f, _car.ForwardSpeed, 0.05f);
    }

    [Fact]
    public void A_parked_car_sleeps_on_its_wheels_and_wakes_when_moved_or_driven()
    {
        var body = _car.GetComponent<RigidBody>()!;
        Seconds(2f);
        // Sleep is checked together with the wheel count, as a sleeping car must still count its
        // wheels as on the ground.
        Assert.True(body.IsSleeping);
        Assert.Equal(4, _car.WheelsOnGround);

        // Put down somewhere above the road, it wakes and settles on its wheels again.
        _car.Transform.Position = new Vector3(5f, 0.5f, 0f);
        Seconds(3f);
        Assert.Equal(0f, _car.Transform.Position.Y, 0.03f);
        Assert.True(body.IsSleeping);

        _car.CanControl = true;
        // The car is asleep when the key goes down, so moving past 1 m also shows that throttle
        // wakes it.
        Hold(Key.W, 1f);
        Assert.True(_car.Transform.Position.Z > 1f, $"z {_car.Transform.Position.Z}");
    }

    [Fact]
    public void Throttle_drives_it_about_20_m_straight_ahead_and_the_brake_stops_it()
    {
        _car.CanControl = true;

        // 2.2 s of throttle, 0.9 s of braking, then a second with no key held to show that the car
        // stays stopped.
        Hold(Key.W, 2.2f);
        Hold(Key.S, 0.9f);
        Seconds(1f);

        Vector3 p = _car.Transform.Position;
        Assert.InRange(p.Z, 17f, 24f);
        // X and the heading must stay near zero, so any sideways pull in the wheels or suspension
        // would fail here.
        Assert.Equal(0f, p.X, 0.05f);
        Assert.Equal(0f, _car.Transform.EulerAngles.Y, 0.5f);
        Assert.Equal(0f, _car.ForwardSpeed, 0.1f);
    }

    [Fact]
    public void Throttle_pulls_away_from_a_standstill_while_something_it_leans_on_keeps_nudging_it_back()
    {
        // Whatever the car stands against pushes it back a creep every step, before it drives.
        var nudge = _world.CreateObject("Nudge").AddComponent<BackwardNudge>();
        nudge.Body = _car.GetComponent<RigidBody>()!;
        _car.CanControl = true;

        Hold(Key.W, 1.5f);

        // The nudge is tiny but comes at every physics step, so a car held at a standstill by it
        // would fail both the distance and the speed check.
        Assert.True(_car.Transform.Position.Z > 3f, $"z {_car.Transform.Position.Z}");
        Assert.True(_car.ForwardSpeed > 5f, $"speed {_car.ForwardSpeed}");
    }

    private sealed class BackwardNudge : Behaviour
    {
        public RigidBody Body = null!;

        /// <summary>
        /// Takes 0.001 off the forward velocity in each physics step, by writing to the body
        /// directly and not through a force.
        /// </summary>
        protected internal override void OnPhysicsStep() => Body.Velocity -= new Vector3(0f, 0f, 0.001f);
    }

    [Fact]
    public void Without_control_the_car_ignores_the_driver_and_brakes_to_a_stop()
    {
        // Control has not been given yet, so a full second of W must leave the car where it stood.
        Hold(Key.W, 1f);
        Assert.Equal(0f, _car.Transform.Position.Z, 0.02f);

        _car.CanControl = true;
        // KeyDown and not Hold, because the key has to stay down while control is taken away
        // below.
        _fixture.Input.KeyDown(Key.W);
        Seconds(1.5f);
        Assert.True(_car.ForwardSpeed > 5f, $"speed {_car.ForwardSpeed}");

        _car.CanControl = false;
        Seconds(1.5f);
        // The key is let go only after the last frame, so the values checked next come from frames
        // in which W was still held.
        _fixture.Input.KeyUp(Key.W);

        Assert.Equal(0f, _car.Throttle);
        Assert.Equal(0f, _car.ForwardSpeed, 0.05f);
    }

    [Fact]
    public void A_seated_driver_rides_at_the_seat_without_falling_behind()
    {
        var driver = _world.CreateObject("Driver");
        // A kinematic body is not moved by forces, so the driver's position comes from the seat
        // and not from the physics.
        driver.AddComponent<RigidBody>().IsKinematic = true;
        Seconds(0.1f);
        _car.SeatDriver(driver.Transform);
        _car.CanControl = true;

        Hold(Key.W, 2f);

        // Compared without a tolerance: the driver must be exactly at the seat, even after 2 s of
        // acceleration. A position one step old would differ at this speed.
        Assert.Equal(_car.Seat!.Position, driver.Transform.Position);
        Assert.True(_car.Seat.Position.Z > 10f);
    }

    private void Hold(Key key, float seconds) => _fixture.HoldKey(key, seconds);

    private void Seconds(float seconds) => _fixture.Seconds(seconds);

    public void Dispose() => _fixture.Dispose();
}
