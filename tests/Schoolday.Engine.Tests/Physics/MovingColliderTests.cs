using System.Numerics;
using MotionType = Jitter2.Dynamics.MotionType;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Engine.Tests.Physics;

/// <summary>
/// Colliders without a body that scripts move each frame travel during the physics step as
/// kinematic bodies. Compared here with placing them at each step (what a move beyond the glide
/// limits still does): rays see the same poses, and trigger overlaps come one step later, since
/// the simulation finds overlaps at the pose a body has at the start of its step.
/// </summary>
public class MovingColliderTests
{
    private const int Frames = 480;

    [Fact]
    public void A_seeded_crowd_gives_the_same_ray_hits_and_the_same_triggers_one_step_later_as_placing_it()
    {
        var placed = Crowd.Run(glide: false);
        var glided = Crowd.Run(glide: true);

        Assert.True(glided.WalkersKinematic, "moving colliders travel as kinematic bodies");
        Assert.False(placed.WalkersKinematic);
        for (int frame = 0; frame < Frames; frame++)
        {
            var before = placed.Hits[frame];
            var after = glided.Hits[frame];
            for (int i = 0; i < placed.Poses[frame].Length; i++)
            {
                var (p, r) = placed.Poses[frame][i];
                var (q, s) = glided.Poses[frame][i];
                var turn = r * Quaternion.Conjugate(s);
                Assert.True(Vector3.Distance(p, q) < 1e-5f && new Vector3(turn.X, turn.Y, turn.Z).Length() < 1e-5f,
                    $"frame {frame}, walker {i}: placed at {p} {r}, glided to {q} {s}");
            }
            Assert.Equal(before.Select(h => h.Name), after.Select(h => h.Name));
            // Near a tangent a ray's distance is only as exact as the square root of its rounding.
            for (int i = 0; i < before.Count; i++) Assert.True(MathF.Abs(before[i].Distance - after[i].Distance) < 1e-2f, $"frame {frame}: {before[i]} {after[i]}");
        }
        Assert.True(placed.Hits.Sum(h => h.Count(x => x.Name.StartsWith("Walker", StringComparison.Ordinal))) > 1000,
            "the rays meet the moving colliders");

        // Overlaps from the start come in the first step in both runs; the last step's overlaps in
        // the placing run would come in a step the gliding run never takes.
        int lastStep = placed.Steps;
        var expected = placed.Triggers.Where(e => e.Step < lastStep).Select(e => (e.Step == 1 ? 1 : e.Step + 1, e.Text)).Order().ToList();
        var actual = glided.Triggers.Select(e => (e.Step, e.Text)).Order().ToList();
        Assert.True(expected.Count > 40, $"only {expected.Count} trigger events");
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(0.2f, 0f, true)] // a walk
    [InlineData(0f, 0.3f, true)] // a turn
    [InlineData(3f, 0f, false)] // a warp
    [InlineData(0f, 1.5f, false)] // a snap round
    public void A_short_move_travels_as_a_kinematic_body_and_a_long_one_is_placed(float distance, float turn, bool travels)
    {
        using var scene = new PhysicsScene();
        var mover = scene.Box("Mover", new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 0.5f));
        scene.Step();
        var collider = mover.GetComponent<BoxCollider>()!;

        mover.Transform.SetPositionAndRotation(new Vector3(distance, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        scene.Step();
        Assert.Equal(travels ? MotionType.Kinematic : MotionType.Static, collider.Body!.MotionType);
        scene.Step(5); // and there it stays

        Assert.True(Vector3.Distance(new Vector3(distance, 1f, 0f), collider.Body.Position) < 1e-5f);
        Assert.True(Quaternion.Dot(mover.Transform.Rotation, collider.Body.Orientation) > 0.999999f);
        // Between steps rays find it where a box built at the new pose is found.
        using var reference = new PhysicsScene();
        reference.Box("Mover", mover.Transform.Position, new Vector3(1f, 2f, 0.5f)).Transform.Rotation = mover.Transform.Rotation;
        reference.Step();
        var ray = (Origin: new Vector3(distance, 1.3f, -5f), Direction: Vector3.Normalize(new Vector3(0f, -0.1f, 1f)));
        Assert.True(reference.Physics.Raycast(ray.Origin, ray.Direction, out var expected));
        Assert.True(scene.Physics.Raycast(ray.Origin, ray.Direction, out var hit));
        Assert.Equal(collider, hit.Collider);
        Assert.Equal(expected.Distance, hit.Distance, 1e-4f);
    }

    [Fact]
    public void A_mesh_floor_raised_like_a_lift_carries_the_ball_on_it_and_is_found_where_it_is()
    {
        using var scene = new PhysicsScene();
        var lift = scene.World.CreateObject("Lift");
        lift.AddComponent<MeshCollider>().Mesh = new CollisionMesh(
            [new(-2f, 0f, -2f), new(-2f, 0f, 2f), new(2f, 0f, 2f), new(2f, 0f, -2f)],
            [0, 1, 2, 0, 2, 3]);
        var ball = scene.World.CreateObject("Ball");
        ball.Transform.Position = new Vector3(0f, 0.5f, 0f);
        ball.AddComponent<SphereCollider>();
        var body = scene.Body(ball);
        scene.Step(100);
        Assert.True(body.IsSleeping);

        for (int i = 0; i < 100; i++)
        {
            lift.Transform.Position += new Vector3(0f, 0.02f, 0f); // 1 m/s
            scene.Step();
        }

        Assert.Equal(2.5f, ball.Transform.Position.Y, 0.05f);
        Assert.True(scene.Physics.Raycast(new Vector3(1.5f, 5f, 1.5f), -Vector3.UnitY, out var hit));
        Assert.Equal("Lift", hit.Collider.Name);
        Assert.Equal(3f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void A_moving_collider_wakes_a_sleeping_body_it_walks_into_and_enters_its_trigger()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var sensor = scene.World.CreateObject("Sensor", crate.Transform);
        var field = sensor.AddComponent<SphereCollider>();
        field.Radius = 1.5f;
        field.IsTrigger = true;
        var log = sensor.AddComponent<TriggerLog>();
        var rb = scene.Body(crate);
        var walker = scene.Box("Walker", new Vector3(-4f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.5f));
        scene.Step(200);
        Assert.True(rb.IsSleeping);

        for (int i = 0; i < 150; i++)
        {
            walker.Transform.Position += new Vector3(0.03f, 0f, 0f); // 1.5 m/s
            scene.Step();
        }

        // The crate woke in the step the walker reached it: the floor, untested then, stays inside.
        Assert.Equal(["enter Floor", "enter Walker"], log.Events);
        Assert.True(crate.Transform.Position.X > 0.3f, $"the crate stayed at {crate.Transform.Position.X}");
    }

    /// <summary>
    /// Walkers of every shape on seeded curves, turning as they go (some of them triggers), sensors
    /// that are awake bodies with trigger spheres, a few walls, and after each frame a fan of rays
    /// across the area and a sight line from each walker.
    /// </summary>
    private sealed class Crowd
    {
        public readonly List<List<(string Name, float Distance)>> Hits = new();
        public readonly List<(int Step, string Text)> Triggers = new();
        public readonly List<(Vector3, Quaternion)[]> Poses = new();
        public int Steps;
        public bool WalkersKinematic;

        public static Crowd Run(bool glide)
        {
            var crowd = new Crowd();
            using var scene = new PhysicsScene();
            if (!glide)
            {
                scene.Physics.MaxGlideDistance = 0f;
                scene.Physics.MaxGlideAngle = 0f;
            }
            var clock = scene.World.CreateObject("Clock").AddComponent<StepClock>();
            // Ending the scene raises leave for every pair inside: those are not compared.
            var triggers = new List<(int, string)>();
            var random = new Random(33);
            float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

            for (int i = 0; i < 6; i++)
                scene.Box("Wall" + i, new Vector3(Next(-8f, 8f), 1f, Next(-8f, 8f)), new Vector3(Next(0.3f, 3f), 2f, Next(0.3f, 3f)));
            scene.Box("Zone", new Vector3(3f, 1f, -3f), new Vector3(4f, 2f, 4f), trigger: true);
            for (int i = 0; i < 6; i++)
            {
                var sensor = scene.World.CreateObject("Sensor" + i);
                sensor.Transform.Position = new Vector3(-7.5f + 3f * i, 1f, Next(-3f, 3f));
                var sphere = sensor.AddComponent<SphereCollider>();
                sphere.Radius = 1.2f;
                sphere.IsTrigger = true;
                var body = scene.Body(sensor);
                body.UseGravity = false;
                sensor.AddComponent<KeepAwake>();
                sensor.AddComponent<StepLog>().Init(clock, triggers);
            }
            var walkers = new List<Collider>();
            for (int i = 0; i < 40; i++)
            {
                var walker = scene.World.CreateObject("Walker" + i);
                Collider collider = (i % 3) switch
                {
                    0 => walker.AddComponent<CapsuleCollider>(),
                    1 => walker.AddComponent<BoxCollider>(),
                    _ => walker.AddComponent<SphereCollider>(),
                };
                // Shapes off their object's origin sweep round it as it turns.
                collider.Center = new Vector3(Next(-0.5f, 0.5f), 0.9f, Next(-0.5f, 0.5f));
                collider.IsTrigger = i % 4 == 0;
                var path = walker.AddComponent<Lissajous>();
                path.Size = new Vector2(Next(3f, 9f), Next(3f, 9f));
                path.Rate = new Vector2(Next(0.1f, 0.5f), Next(0.1f, 0.5f));
                path.Phase = new Vector2(Next(0f, 6.3f), Next(0f, 6.3f));
                path.Spin = Next(-3f, 3f);
                path.Place(0.0);
                walker.AddComponent<StepLog>().Init(clock, triggers);
                walkers.Add(collider);
            }

            var rays = Enumerable.Range(0, 24).Select(i =>
            {
                float angle = i * MathF.Tau / 24f;
                var origin = new Vector3(12f * MathF.Cos(angle), Next(0.2f, 1.8f), 12f * MathF.Sin(angle));
                var aim = new Vector3(Next(-6f, 6f), Next(0.2f, 1.8f), Next(-6f, 6f));
                return (Origin: origin, Direction: Vector3.Normalize(aim - origin));
            }).ToArray();
            var buffer = new RaycastHit[64];
            for (int frame = 0; frame < Frames; frame++)
            {
                scene.World.RunFrame(1f / 60f);
                var hits = new List<(string, float)>();
                foreach (var (origin, direction) in rays)
                {
                    int n = scene.Physics.RaycastAll(origin, direction, buffer, 30f);
                    for (int i = 0; i < n; i++) hits.Add((buffer[i].Collider.Name + " from ray at " + origin.X.ToString("0.0"), buffer[i].Distance));
                }
                // Sight lines as the NPCs cast them: from each walker's eyes (inside its own shape at
                // times) to a point amid the crowd, past trigger volumes.
                foreach (var walker in walkers)
                {
                    var eye = walker.Transform.Position + new Vector3(0f, 1.6f, 0f);
                    var toTarget = new Vector3(0f, 1f, 0f) - eye;
                    int n = scene.Physics.RaycastAll(eye, toTarget, buffer, toTarget.Length(), triggers: QueryTriggers.Ignore);
                    for (int i = 0; i < n; i++) hits.Add((buffer[i].Collider.Name + " seen by " + walker.Name, buffer[i].Distance));
                }
                crowd.Poses.Add(walkers.Select(w => ((Vector3)w.Body!.Position, (Quaternion)w.Body.Orientation)).ToArray());
                crowd.Hits.Add(hits.OrderBy(h => h.Item1, StringComparer.Ordinal).ThenBy(h => h.Item2).ToList());
            }
            crowd.Steps = clock.Steps;
            crowd.Triggers.AddRange(triggers);
            crowd.WalkersKinematic = walkers.All(w => w.Body!.MotionType == MotionType.Kinematic);
            return crowd;
        }
    }

    /// <summary>Moves its object along a Lissajous curve of game time, turning at a steady rate.</summary>
    private sealed class Lissajous : Behaviour
    {
        public Vector2 Size;
        public Vector2 Rate;
        public Vector2 Phase;
        public float Spin;

        public void Place(double time)
        {
            float t = (float)time;
            var position = new Vector3(Size.X * MathF.Sin(Rate.X * t + Phase.X), 0f, Size.Y * MathF.Sin(Rate.Y * t + Phase.Y));
            Transform.SetPositionAndRotation(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Spin * t));
        }

        protected internal override void OnFrame() => Place(World.Time.Time);
    }

    private sealed class KeepAwake : Behaviour
    {
        protected internal override void OnFrame() => GetComponent<RigidBody>()!.WakeUp();
    }

    private sealed class StepClock : Behaviour
    {
        public int Steps;

        protected internal override void OnPhysicsStep() => Steps++;
    }

    /// <summary>Writes each trigger callback with the physics step it came in.</summary>
    private sealed class StepLog : Behaviour, ITriggerEnter, ITriggerLeave
    {
        private StepClock _clock = null!;
        private List<(int, string)> _into = null!;

        public void Init(StepClock clock, List<(int, string)> into)
        {
            _clock = clock;
            _into = into;
        }

        public void OnTriggerEnter(Collider other) => _into.Add((_clock.Steps, $"{Name} enter {other.Name}"));

        public void OnTriggerLeave(Collider other) => _into.Add((_clock.Steps, $"{Name} leave {other.Name}"));
    }
}
