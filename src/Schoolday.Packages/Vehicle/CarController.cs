using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Physics;

namespace Schoolday.Packages.Vehicle;

/// <summary>
/// A drivable car: a rigid body held up by four ray-cast wheels with spring suspension, driven by
/// throttle, brake and steering. The driver's input comes from the virtual axes "Horizontal"
/// (steer) and "Vertical" (throttle forward, brake and reverse backward) and the on-screen car
/// buttons "Throttle", "Brake", "SteerLeft" and "SteerRight". While <see cref="CanControl"/> is
/// off the car reads no input and holds itself with the brake. A driver seated with
/// <see cref="SeatDriver"/> rides along at <see cref="Seat"/>.
/// </summary>
public sealed class CarController : Behaviour
{
    private const float Gravity = 9.81f;

    private readonly Transform?[] _wheels = new Transform?[4];
    private readonly bool[] _wheelOnGround = new bool[4];
    private RigidBody? _body;
    private float _spin;

    /// <summary>The control switch: whether the car reads driver input.</summary>
    public bool CanControl { get; set; }

    public Transform? FrontLeftWheel { get; set; }
    public Transform? FrontRightWheel { get; set; }
    public Transform? RearLeftWheel { get; set; }
    public Transform? RearRightWheel { get; set; }

    public float WheelRadius { get; set; } = 0.35f;

    /// <summary>Where a seated driver rides (unset: the car's own origin).</summary>
    public Transform? Seat { get; set; }

    /// <summary>How far a wheel can travel up and down from its rest position, metres.</summary>
    public float SuspensionTravel { get; set; } = 0.2f;

    /// <summary>Forward speed limit, metres per second.</summary>
    public float MaxSpeed { get; set; } = 14f;

    public float ReverseSpeed { get; set; } = 4f;

    /// <summary>Speed gained per second at full throttle.</summary>
    public float Acceleration { get; set; } = 6f;

    /// <summary>Speed lost per second at full brake.</summary>
    public float BrakeDeceleration { get; set; } = 14f;

    /// <summary>Speed lost per second rolling without throttle.</summary>
    public float RollingDeceleration { get; set; } = 1.5f;

    public float MaxSteerAngle { get; set; } = 30f;

    /// <summary>Distance between the front and rear axles, metres.</summary>
    public float WheelBase { get; set; } = 2.5f;

    /// <summary>Share of sideways slip removed per second (tyre grip).</summary>
    public float Grip { get; set; } = 12f;

    /// <summary>Layers the wheels stand on.</summary>
    public int WheelLayers { get; set; } = Layers.DefaultRaycastLayers;

    /// <summary>Throttle of the last step: 1 forward, -1 backward.</summary>
    public float Throttle { get; private set; }

    /// <summary>Steering of the last step: -1 left to 1 right.</summary>
    public float Steer { get; private set; }

    /// <summary>Signed speed along the car's forward axis.</summary>
    public float ForwardSpeed => _body is null ? 0f : Vector3.Dot(_body.Velocity, Transform.Forward);

    /// <summary>How many wheels touched the ground in the last step.</summary>
    public int WheelsOnGround
    {
        get
        {
            int n = 0;
            foreach (bool w in _wheelOnGround) n += w ? 1 : 0;
            return n;
        }
    }

    /// <summary>Puts <paramref name="driver"/> on the seat; it moves with the car until it is unparented.</summary>
    public void SeatDriver(Transform driver)
    {
        driver.SetParent(Seat ?? Transform, keepWorldPlacement: false);
        driver.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    protected override void OnFirstFrame()
    {
        _body = GetComponent<RigidBody>()
            ?? throw new InvalidOperationException($"CarController on '{SceneObject.Path}' needs a RigidBody");
        // The wheels keep the body level; it only turns about its up axis.
        _body.Constraints |= RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ;
        _wheels[0] = FrontLeftWheel;
        _wheels[1] = FrontRightWheel;
        _wheels[2] = RearLeftWheel;
        _wheels[3] = RearRightWheel;
        for (int i = 0; i < 4; i++)
        {
            if (_wheels[i] is null) throw new InvalidOperationException($"CarController on '{SceneObject.Path}' is missing a wheel transform");
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null || _body.IsKinematic) return;
        // Parked at rest, the car sleeps on its springs: no wheel rays until it is driven or
        // something knocks it awake.
        if (!CanControl && _body.IsSleeping) return;
        if (CanControl) _body.WakeUp();
        float dt = World.Time.DeltaTime;
        ReadDriver();
        int grounded = Suspend(dt);

        Vector3 forward = Transform.Forward;
        Vector3 right = Transform.Right;
        Vector3 velocity = _body.Velocity;
        float speed = Vector3.Dot(velocity, forward);
        float side = Vector3.Dot(velocity, right);
        if (grounded > 0)
        {
            speed = Drive(speed, dt);
            side *= MathF.Max(0f, 1f - Grip * dt);
            float yawRate = speed / MathF.Max(0.1f, WheelBase) * MathF.Tan(Steer * MaxSteerAngle * GameMath.Deg2Rad);
            // Writing a velocity wakes the body: a car standing still is left alone, so that it can sleep.
            SetVelocity(forward * speed + right * side + Vector3.UnitY * velocity.Y, new Vector3(0f, yawRate, 0f));
        }
        TurnWheels(speed, dt);
    }

    private void SetVelocity(Vector3 linear, Vector3 angular)
    {
        const float Unchanged = 1e-8f;
        if (Vector3.DistanceSquared(linear, _body!.Velocity) > Unchanged) _body.Velocity = linear;
        if (Vector3.DistanceSquared(angular, _body.AngularVelocity) > Unchanged) _body.AngularVelocity = angular;
    }

    private void ReadDriver()
    {
        if (!CanControl)
        {
            Throttle = 0f;
            Steer = 0f;
            return;
        }
        var input = World.Input;
        float steer = input.GetAxis("Horizontal") + Button("SteerRight") - Button("SteerLeft");
        float throttle = input.GetAxis("Vertical") + Button("Throttle") - Button("Brake");
        Steer = Math.Clamp(steer, -1f, 1f);
        Throttle = Math.Clamp(throttle, -1f, 1f);
    }

    private float Button(string name) => World.Input.GetButton(name) ? 1f : 0f;

    // Backward input brakes while the car rolls forward, then reverses; no driver means the brake.
    // Either way a creep below 0.2 m/s (a car nudged back by what it leans on) counts as standing.
    private float Drive(float speed, float dt)
    {
        if (!CanControl) return GameMath.MoveTowards(speed, 0f, BrakeDeceleration * dt);
        if (Throttle > 0f)
        {
            if (speed < -0.2f) return GameMath.MoveTowards(speed, 0f, BrakeDeceleration * Throttle * dt);
            return MathF.Min(MaxSpeed, MathF.Max(speed, 0f) + Acceleration * Throttle * dt);
        }
        if (Throttle < 0f)
        {
            if (speed > 0.2f) return GameMath.MoveTowards(speed, 0f, BrakeDeceleration * -Throttle * dt);
            return MathF.Max(-ReverseSpeed, speed + Acceleration * Throttle * dt);
        }
        return GameMath.MoveTowards(speed, 0f, RollingDeceleration * dt);
    }

    // Each wheel is a spring between its mount, one travel above the wheel, and the ground below
    // it; at rest the spring is compressed by one travel, so the wheel stands on the ground.
    // Returns the wheels in contact.
    private int Suspend(float dt)
    {
        var physics = World.GetSystem<PhysicsSystem>();
        float mass = _body!.Mass;
        float stiffness = mass * Gravity / (4f * SuspensionTravel);
        float damping = 2f * MathF.Sqrt(stiffness * mass / 4f) * 0.9f;
        float reach = SuspensionTravel * 2f + WheelRadius;
        float verticalSpeed = _body.Velocity.Y;
        Vector3 lift = Vector3.Zero;
        int grounded = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector3 mount = _wheels[i]!.Position + Vector3.UnitY * SuspensionTravel;
            bool hit = physics.Raycast(mount, -Vector3.UnitY, out var ground, reach, WheelLayers, QueryTriggers.Ignore)
                && ground.Collider.AttachedRigidBody != _body;
            _wheelOnGround[i] = hit;
            if (!hit) continue;
            grounded++;
            float compression = reach - ground.Distance;
            lift += Vector3.UnitY * MathF.Max(0f, stiffness * compression - damping * verticalSpeed);
        }
        // The springs alone do not keep the car awake, so that a parked car can fall asleep.
        _body.AddForceIfAwake(lift);
        return grounded;
    }

    private void TurnWheels(float speed, float dt)
    {
        _spin = (_spin + speed / MathF.Max(0.05f, WheelRadius) * dt * GameMath.Rad2Deg) % 360f;
        float steer = Steer * MaxSteerAngle;
        for (int i = 0; i < 4; i++)
            _wheels[i]!.LocalRotation = GameMath.Euler(_spin, i < 2 ? steer : 0f, 0f);
    }
}
