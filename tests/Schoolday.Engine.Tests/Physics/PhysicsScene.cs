using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Physics;

/// <summary>A headless world with helpers to place colliders and step physics.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public World World { get; } = new(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1 });

    public PhysicsSystem Physics => World.GetSystem<PhysicsSystem>();

    public SceneObject Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = World.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return obj;
    }

    /// <summary>A 40 m square floor whose top is at y = 0.</summary>
    public SceneObject Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public RigidBody Body(SceneObject obj, float mass = 1f, bool kinematic = false)
    {
        var rb = obj.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) World.RunFrame(GameTime.PhysicsStep);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Writes every trigger callback its object receives.</summary>
internal sealed class TriggerLog : Behaviour, ITriggerEnter, ITriggerLeave
{
    public List<string> Events { get; } = new();

    public void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);

    public void OnTriggerLeave(Collider other) => Events.Add("leave " + other.Name);
}
