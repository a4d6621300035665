using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Game.Util;

/// <summary>
/// Moves its object along a fixed route at a steady speed, turned the way it goes: the town's
/// traffic and the people at the zebra crossing. It waits while something solid stands within
/// <see cref="LookAhead"/> in front of it (the player's car, a person on the crossing), so it
/// never drives through anyone. The route is the children of <see cref="Route"/>, in order, as
/// they stand when it starts.
/// </summary>
public sealed class RouteFollower : Behaviour
{
    private static readonly int AnimState = AnimatorController.StringToHash("AnimState");

    private Vector3[] _points = [];
    private int _next;
    private int _direction = 1;
    private float _paused;

    [SetInScene]
    public Transform Route = null!;

    /// <summary>Metres a second.</summary>
    public float Speed = 6f;

    /// <summary>At the last point: true starts again at the first (a car gone out of the town comes in again); false turns back.</summary>
    public bool Loop = true;

    /// <summary>Seconds it stands at each end of a route it walks back and forth.</summary>
    public float PauseAtEnds;

    /// <summary>Metres along the route it starts at, so several can share one route.</summary>
    public float StartDistance;

    /// <summary>How far ahead something solid makes it wait, in metres.</summary>
    public float LookAhead = 6f;

    /// <summary>The height of its look ahead above its own position.</summary>
    public float LookHeight = 0.6f;

    /// <summary>The layers it waits for.</summary>
    public int ObstacleMask = Layers.DefaultRaycastLayers;

    /// <summary>A walker's animator, told to walk ("AnimState" 1) or stand (0).</summary>
    public Animator? Walker;

    /// <summary>True while something in front keeps it waiting.</summary>
    public bool Waiting;

    private RigidBody? _body;

    protected override void OnFirstFrame()
    {
        _points = new Vector3[Route.ChildCount];
        for (int i = 0; i < _points.Length; i++) _points[i] = Route.GetChild(i).Position;
        if (_points.Length < 2)
        {
            World.Log.Error($"RouteFollower on '{SceneObject.Path}': its route '{Route.SceneObject.Path}' needs at least two points");
            Enabled = false;
            return;
        }
        _body = GetComponent<RigidBody>();
        PlaceAt(StartDistance);
    }

    protected override void OnPhysicsStep()
    {
        if (_points.Length < 2) return;
        float step = World.Time.DeltaTime;
        if (_paused > 0f)
        {
            _paused -= step;
            Walk(false);
            return;
        }
        var position = Transform.Position;
        var heading = Vector3.Normalize(Flat(_points[_next] - position) + new Vector3(0f, 0f, 1e-6f));
        Waiting = World.GetSystem<PhysicsSystem>().Raycast(position + new Vector3(0f, LookHeight, 0f), heading, out _, LookAhead, ObstacleMask, QueryTriggers.Ignore);
        Walk(!Waiting);
        if (Waiting) return;

        float left = Speed * step;
        while (left > 0f)
        {
            var target = _points[_next];
            float distance = Vector3.Distance(position, target);
            if (distance > left)
            {
                position += (target - position) * (left / distance);
                break;
            }
            position = target;
            left -= distance;
            if (!Advance(ref position)) break;
        }
        var facing = Flat(_points[_next] - position);
        var rotation = facing.LengthSquared() > 1e-6f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z)) : Transform.Rotation;
        Move(position, rotation);
    }

    // Moves on past a reached point; false when it stops there (a pause at a turning end).
    private bool Advance(ref Vector3 position)
    {
        int after = _next + _direction;
        if (after >= 0 && after < _points.Length)
        {
            _next = after;
            return true;
        }
        if (Loop)
        {
            position = _points[0];
            _next = 1;
            Transform.Position = position;       // comes round again: a jump, not a drive back
            return true;
        }
        _direction = -_direction;
        _next += _direction;
        _paused = PauseAtEnds;
        return PauseAtEnds <= 0f;
    }

    private void PlaceAt(float distance)
    {
        var position = _points[0];
        _next = 1;
        for (int guard = 0; distance > 0f && guard < 4 * _points.Length; guard++)
        {
            float leg = Vector3.Distance(position, _points[_next]);
            if (leg > distance)
            {
                position += (_points[_next] - position) * (distance / leg);
                break;
            }
            distance -= leg;
            position = _points[_next];
            Advance(ref position);
            _paused = 0f;
        }
        var facing = Flat(_points[_next] - position);
        Transform.SetPositionAndRotation(position, facing.LengthSquared() > 1e-6f ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z)) : Transform.Rotation);
    }

    private void Move(Vector3 position, Quaternion rotation)
    {
        if (_body is { IsKinematic: true })
        {
            _body.MovePosition(position);
            _body.MoveRotation(rotation);
        }
        else Transform.SetPositionAndRotation(position, rotation);
    }

    private void Walk(bool walking) => Walker?.SetInteger(AnimState, walking ? 1 : 0);

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
