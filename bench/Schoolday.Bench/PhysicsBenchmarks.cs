using System.Numerics;
using BenchmarkDotNet.Attributes;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Bench;

/// <summary>One physics step of 200 upright capsule bodies plus 2,000 ray casts of 30 m.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private World _world = null!;
    private PhysicsSystem _physics = null!;
    private readonly Vector3[] _origins = new Vector3[2000];
    private readonly Vector3[] _directions = new Vector3[2000];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Seed = 1 });
        _physics = _world.GetSystem<PhysicsSystem>();
        var floor = _world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        for (int w = 0; w < 10; w++)
        {
            var wall = _world.CreateObject("Wall");
            wall.Transform.Position = new Vector3(-27f + w * 6f, 1.5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3f, 20f);
        }
        var random = new Random(1);
        for (int i = 0; i < 200; i++)
        {
            var body = _world.CreateObject("Capsule");
            body.Transform.Position = new Vector3(-25f + (i % 20) * 2.5f, 1f + random.NextSingle(), -25f + (i / 20) * 5f);
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.Height = 1.8f;
            capsule.Radius = 0.3f;
            var rb = body.AddComponent<RigidBody>();
            rb.Mass = 70f;
            rb.FreezeRotation = true;
        }
        for (int i = 0; i < _origins.Length; i++)
        {
            _origins[i] = new Vector3(random.NextSingle() * 50f - 25f, 1f, random.NextSingle() * 50f - 25f);
            float angle = random.NextSingle() * MathF.Tau;
            _directions[i] = new Vector3(MathF.Cos(angle), -0.05f, MathF.Sin(angle));
        }
        for (int i = 0; i < 50; i++) _world.RunFrame(GameTime.PhysicsStep);
    }

    [Benchmark(Description = "physics step + 2,000 ray casts")]
    public int StepWithRays()
    {
        int hits = 0;
        // Keep the bodies awake and walking, as characters would.
        _world.RunFrame(GameTime.PhysicsStep);
        for (int i = 0; i < _origins.Length; i++)
        {
            if (_physics.Raycast(_origins[i], _directions[i], out _, 30f)) hits++;
        }
        return hits;
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();
}
