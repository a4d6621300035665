using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Packages.AiKit;

/// <summary>
/// Lets a character that the navigation agent moves set off trigger volumes. Its colliders have
/// no rigid body (or a kinematic one), and the simulation pairs neither with static triggers, so
/// every physics step this sensor tests a sphere round the character against the trigger volumes
/// and raises enter and leave on both sides, with the character's first solid collider as the
/// other party.
/// </summary>
public sealed class TriggerSensor : Behaviour
{
    private readonly List<Collider> _inside = new(4);
    private readonly List<Collider> _now = new(4);
    private Collider? _body;

    /// <summary>Centre of the sensing sphere above the character's origin.</summary>
    public Vector3 Center { get; set; } = new(0f, 0.9f, 0f);

    public float Radius { get; set; } = 0.4f;

    /// <summary>The trigger volumes the character is in now.</summary>
    public IReadOnlyList<Collider> Inside => _inside;

    protected override void OnEnable() => _body = FindBody();

    protected override void OnDisable()
    {
        for (int i = 0; i < _inside.Count; i++) Leave(_inside[i]);
        _inside.Clear();
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null) return;
        _now.Clear();
        var hits = World.GetSystem<PhysicsSystem>().OverlapSphere(Transform.TransformPoint(Center), Radius);
        for (int i = 0; i < hits.Length; i++)
        {
            var c = hits[i];
            // Triggers on dynamic bodies already pair with the character's colliders.
            if (c.IsTrigger && !c.Transform.IsChildOf(Transform) && c.AttachedRigidBody is not { IsKinematic: false }) _now.Add(c);
        }
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var c = _inside[i];
            if (_now.Contains(c) && c.IsActiveAndEnabled) continue;
            _inside.RemoveAt(i);
            Leave(c);
        }
        for (int i = 0; i < _now.Count; i++)
        {
            var c = _now[i];
            if (_inside.Contains(c)) continue;
            _inside.Add(c);
            TriggerCallbacks.Enter(c.SceneObject, _body);
            TriggerCallbacks.Enter(SceneObject, c);
        }
    }

    private void Leave(Collider trigger)
    {
        if (_body is null) return;
        TriggerCallbacks.Leave(trigger.SceneObject, _body);
        TriggerCallbacks.Leave(SceneObject, trigger);
    }

    private Collider? FindBody()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsTrigger: false } c) return c;
        }
        return null;
    }
}
