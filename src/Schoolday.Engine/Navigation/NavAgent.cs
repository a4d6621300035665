using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Navigation;

/// <summary>
/// Walks its object over the navigation mesh: give it a destination and it plans the shortest
/// path (pulled tight around corners), accelerates to <see cref="Speed"/>, turns at
/// <see cref="AngularSpeed"/>, slides along the mesh's edges, keeps apart from other agents and
/// brakes to stop within <see cref="StoppingDistance"/>. It moves the object every frame after
/// the per-frame callbacks. An agent that is not on a mesh stays where it is and refuses
/// destinations. Planning is immediate, so a path is never pending.
/// </summary>
public sealed class NavAgent : Behaviour
{
    // How far a position may be from the mesh and still count as on it.
    private const float PlaceRange = 1f;
    // How far a destination may be from the mesh and still be reached (its nearest point is used).
    private const float DestinationRange = 3f;

    private readonly List<Vector3> _corners = new(16);
    private NavigationSystem? _system;
    private NavMesh? _mesh;
    private int _span = -1;
    private Vector3 _position;
    private float _speed;
    private Vector3 _heading = Vector3.UnitZ;
    private Vector3 _velocity;
    private Vector3 _written;
    private Vector3 _destination;
    private int _corner;
    private bool _hasPath;
    private NavPathStatus _pathStatus;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent speeds up and slows down, in metres per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once it is this close to the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slows down before the end of the path so that it stops there instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Radius other agents keep away from.</summary>
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Height of the object's origin above the agent's point on the mesh.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Whether the agent turns its object to face where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent keeps its path but does not follow it (it brakes to a halt).</summary>
    public bool IsStopped { get; set; }

    /// <summary>True when the agent stands on a navigation mesh.</summary>
    public bool IsOnNavMesh => EnsurePlaced();

    /// <summary>True while the agent has a path (to its destination, or as near as it can get).</summary>
    public bool HasPath => _hasPath;

    /// <summary>Always false: paths are planned at once when a destination is set.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus => _hasPath ? _pathStatus : NavPathStatus.Invalid;

    /// <summary>The end of the current path (setting it plans a path, like <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => _hasPath ? _destination : Transform.Position;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            float total = 0f;
            Vector3 from = _position;
            for (int i = _corner; i < _corners.Count; i++)
            {
                total += Vector3.Distance(from, _corners[i]);
                from = _corners[i];
            }
            return total;
        }
    }

    /// <summary>The velocity the agent moved with in the last frame.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The corner the agent walks towards.</summary>
    public Vector3 SteeringTarget => _hasPath ? _corners[_corner] : _position;

    /// <summary>The corners of the current path, the destination last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    internal bool IsPlaced => _mesh is not null;
    internal NavMesh? PlacedMesh => _mesh;
    internal Vector3 NavPosition => _position;

    /// <summary>Plans a path to the point nearest to <paramref name="target"/> on the mesh; false when off the mesh.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!EnsurePlaced()) return false;
        int goalSpan = _mesh!.FindNearestSpan(target, DestinationRange, MathF.Max(Height, 1f), out var goal);
        if (goalSpan < 0)
        {
            ResetPath();
            return false;
        }
        _pathStatus = _mesh.FindPath(_span, _position, goalSpan, goal, _corners);
        _hasPath = _pathStatus != NavPathStatus.Invalid && _corners.Count > 0;
        _corner = 0;
        _destination = _hasPath ? _corners[^1] : goal;
        return _hasPath;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
    }

    /// <summary>Moves the agent to a point on the mesh at once, dropping its path; false when the point is off the mesh.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        _speed = 0f;
        _velocity = Vector3.Zero;
        if (!Live || !Locate(position))
        {
            _mesh = null;
            return false;
        }
        WriteTransform();
        return true;
    }

    protected internal override void OnEnable()
    {
        _system = World.GetSystem<NavigationSystem>();
        _system.Add(this);
        Unplace();
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        ResetPath();
        _mesh = null;
        _speed = 0f;
        _velocity = Vector3.Zero;
    }

    internal void Unplace() => _mesh = null;

    /// <summary>First half of a frame: follow the path and move along the mesh.</summary>
    internal void Steer(float dt)
    {
        // Someone moved the object: take it from where it is now.
        if (_mesh is not null && Vector3.DistanceSquared(Transform.Position, _written) > 1e-6f) _mesh = null;
        if (!EnsurePlaced()) return;

        bool following = _hasPath && !IsStopped;
        float wanted = 0f;
        if (following)
        {
            float remaining = RemainingDistance;
            if (remaining > StoppingDistance)
            {
                wanted = MathF.Max(0f, Speed);
                if (AutoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * (remaining - StoppingDistance)));
            }
        }
        _speed = GameMath.MoveTowards(_speed, wanted, MathF.Max(0f, Acceleration) * dt);
        Vector3 from = _position;
        float budget = _speed * dt;
        if (following) FollowPath(budget);
        else if (budget > 0f) _position = _mesh!.MoveAlongSurface(_span, _position, _position + _heading * budget, out _span);

        Vector3 moved = Flat(_position - from);
        _velocity = (_position - from) / dt;
        if (moved.LengthSquared() > 1e-10f) _heading = Vector3.Normalize(moved);
        else if (!following) _speed = 0f;
        if (_hasPath && _corner == _corners.Count - 1 && Flat(_corners[_corner] - _position).Length() < 1e-3f) ResetPath();
    }

    // Walks a distance along the path's corners; the corners lie inside the mesh, so each leg stays on it.
    private void FollowPath(float budget)
    {
        while (budget > 0f)
        {
            Vector3 towards = Flat(_corners[_corner] - _position);
            float distance = towards.Length();
            bool last = _corner == _corners.Count - 1;
            Vector3 target = distance <= budget ? _corners[_corner] : _position + towards / distance * budget;
            _position = _mesh!.MoveAlongSurface(_span, _position, target, out _span);
            if (distance > budget) return;
            budget -= distance;
            if (last) return;
            _corner++;
        }
    }

    /// <summary>A push from separation, kept on the mesh.</summary>
    internal void Nudge(Vector3 offset)
    {
        if (_mesh is null) return;
        _position = _mesh.MoveAlongSurface(_span, _position, _position + offset, out _span);
    }

    /// <summary>Second half of a frame: place and turn the object.</summary>
    internal void Commit(float dt)
    {
        if (_mesh is null) return;
        WriteTransform();
        if (UpdateRotation && _speed > 0.05f)
        {
            var target = GameMath.LookRotation(_heading);
            Transform.Rotation = GameMath.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
        }
    }

    private bool EnsurePlaced()
    {
        if (!Live) return false;
        if (_mesh is not null && _system!.IsCurrent(_mesh)) return true;
        return Locate(Transform.Position - new Vector3(0f, BaseOffset, 0f));
    }

    private bool Locate(Vector3 point)
    {
        _mesh = _system!.Locate(point, PlaceRange, MathF.Max(1f, Height * 0.5f), out _span, out _position);
        if (_mesh is null) return false;
        _written = Transform.Position;
        return true;
    }

    private void WriteTransform()
    {
        Transform.Position = _position + new Vector3(0f, BaseOffset, 0f);
        _written = Transform.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
