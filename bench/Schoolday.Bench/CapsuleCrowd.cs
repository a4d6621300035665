/*
 * Builds a repeatable physics scene and times nothing itself: a caller constructs it, calls
 * Settle, then calls StepWithRays once per measurement. The constructor fills one world with
 * bodies and precomputes the rays, so a measured call only advances that world and casts them.
 * Bodies keep their state from call to call, and the world lives until Dispose.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Packages;

namespace Schoolday.Bench;

/// <summary>
/// 200 upright capsule bodies of 1.8 m dropped on a floor among 10 walls, and 2,000 rays of 30 m
/// cast every physics step — the workload that bench/peer/ repeats in Godot.
/// </summary>
internal sealed class CapsuleCrowd : IDisposable
{
    public const int Rays = 2000;
    public const float RayLength = 30f;

    private readonly World _world;
    private readonly PhysicsSystem _physics;
    private readonly (Vector3 Origin, Vector3 Direction)[] _rays = new (Vector3, Vector3)[Rays];

    public CapsuleCrowd()
    {
        _world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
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
        // One seeded generator feeds both loops: 200 draws for the capsule heights, then three per
        // ray. Changing the number of capsules or the order of draws therefore changes every ray
        // too.
        var random = new Random(1);
        // Twenty columns 2.5 m apart and ten rows 5 m apart: i = 45 gives column 5, row 2, so x =
        // -12.5 and z = -15.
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
        for (int i = 0; i < Rays; i++)
        {
            var origin = new Vector3(random.NextSingle() * 50f - 25f, 1f, random.NextSingle() * 50f - 25f);
            float angle = random.NextSingle() * MathF.Tau;
            // The ray sinks 0.05 m per horizontal metre, so from height 1 it comes down to y = 0
            // after 20 m, inside RayLength, unless something stops it sooner.
            _rays[i] = (origin, new Vector3(MathF.Cos(angle), -0.05f, MathF.Sin(angle)));
        }
    }

    /// <summary>Lets the capsules fall and settle.</summary>
    public void Settle(int steps = 50)
    {
        for (int i = 0; i < steps; i++) _world.RunFrame(GameTime.PhysicsStep);
    }

    /// <summary>One physics step, then the rays one by one; returns the hits.</summary>
    public int StepWithRays()
    {
        _world.RunFrame(GameTime.PhysicsStep);
        int hits = 0;
        foreach (var (origin, direction) in _rays)
        {
            if (_physics.Raycast(origin, direction, out _, RayLength)) hits++;
        }
        return hits;
    }

    public void Dispose() => _world.Dispose();
}
