using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Players;

/// <summary>
/// Frames the whole player in normal play. Where the orbit rig's line is clear, the camera sits on
/// it; where a wall would bring it close to her head, it rises and swings toward the room's open
/// side (a corner in a small room) instead, looking down at her. Whatever still stands between the
/// camera and her head is veiled (<see cref="OccluderFade"/>). When the rig comes back on after a
/// dialogue, a cutscene or at a level's start, it turns toward the level's next goal.
/// </summary>
/// <remarks>
/// It sits on the rig next to the orbit camera and its wall protection, and places the camera
/// after they have run each frame; while the rig is off (a focus, the car, a cutscene) it does
/// nothing.
/// </remarks>
public sealed class CameraFraming : Behaviour
{
    /// <summary>The nearest the camera comes to the player's head, metres.</summary>
    public float MinDistance = 1.9f;

    /// <summary>How far below the top of the player's capsule her head's middle lies.</summary>
    public float HeadBelowTop = 0.15f;

    /// <summary>The height above her feet the camera looks at, so that she shows from head to toe.</summary>
    public float AimHeight = 0.75f;

    /// <summary>How far ahead of her (metres) the camera looks from its highest place.</summary>
    public float AimLead = 0.9f;

    /// <summary>Radius of the probe that keeps the camera clear of walls.</summary>
    public float ProbeRadius = 0.2f;

    /// <summary>The farthest the camera stands from her head once it has risen away from a wall, metres.</summary>
    public float RaisedDistance = 2.8f;

    /// <summary>Rate (per second) at which the camera glides to a new place round the player.</summary>
    public float GlideRate = 6f;

    // Higher places are tried before turning away; among turns the smaller ones first.
    private static readonly float[] Elevations = [20f, 35f, 50f, 62f, 75f];
    private static readonly float[] Turns = [0f, 30f, -30f, 60f, -60f, 90f, -90f, 120f, -120f, 150f, -150f, 180f];
    private const double ResearchSeconds = 0.5;
    private const double MomentSeconds = 0.3;
    private const int ObstacleLayers = ~((1 << 2) | (1 << 8) | (1 << 9) | (1 << 12) | (1 << 13));

    private OrbitCamera _rig = null!;
    private CameraWallProtector _walls = null!;
    private readonly OccluderFade _fade = new();
    private readonly LevelGoal _goal = new();
    private Vector3 _offset;
    private bool _filming;
    private bool _filmedBefore;
    private double _stoppedAt;
    private int _turnToGoalIn = -1;
    private bool _hasChoice;
    private float _choiceTurn;
    private float _choiceElevation;
    private double _nextSearch;

    /// <summary>Whether the camera was placed by the framing this frame.</summary>
    public bool Filming => _filming;

    /// <summary>The middle of the player's head this frame.</summary>
    public Vector3 Head { get; private set; }

    /// <summary>The goal the camera turns to and the HUD's marker points at (null when none).</summary>
    public Vector3? Goal { get; private set; }

    protected override void OnFirstFrame()
    {
        _rig = GetComponent<OrbitCamera>() ?? throw new InvalidOperationException($"CameraFraming on '{SceneObject.Path}' needs an OrbitCamera");
        _walls = GetComponent<CameraWallProtector>() ?? throw new InvalidOperationException($"CameraFraming on '{SceneObject.Path}' needs a CameraWallProtector");
    }

    protected override void OnDisable() => StopFilming();

    protected override void OnAfterFrame()
    {
        if (_rig is null) return;
        var target = _rig.Target;
        // Looked for in every frame, also while the rig is off, so that a place switched on during
        // a dialogue counts as the newest when it ends.
        Goal = target is null || target.IsDestroyed ? null : _goal.Position(World, target.Position);
        if (!_rig.IsActiveAndEnabled || target is null || target.IsDestroyed)
        {
            StopFilming();
            return;
        }
        float dt = World.Time.DeltaTime;
        bool starting = !_filming;
        if (starting && _filmedBefore && World.Time.RealTime - _stoppedAt >= MomentSeconds)
        {
            // Back from a focus or a cutscene: the next frame, once the hooks that ended it have
            // switched the next place on, the rig turns to it (not after a blink of a focus that
            // showed nothing). A level's start point chooses its own first view.
            _turnToGoalIn = 1;
            _goal.Refresh();
        }
        else if (_turnToGoalIn >= 0 && _turnToGoalIn-- == 0)
        {
            TurnToGoal(target.Position);
        }
        _filming = true;
        _filmedBefore = true;

        Vector3 head = HeadOf(target);
        Head = head;
        var camera = _walls.Camera;
        Vector3 goalOffset = ChooseOffset(head);
        if (starting || dt <= 0f)
        {
            _offset = goalOffset;
        }
        else
        {
            _offset = Vector3.Lerp(_offset, goalOffset, Math.Clamp(GlideRate * dt, 0f, 1f));
            // Gliding round a corner must not pass through it.
            if (_offset.Length() < MinDistance || Reach(head, _offset) < _offset.Length() - 0.01f) _offset = goalOffset;
        }
        Vector3 eye = head + _offset;
        camera.Position = eye;
        camera.Rotation = GameMath.LookRotation(Aim(target.Position) - eye);
        _fade.Update(World, target.SceneObject, head, eye, dt);
    }

    // The point looked at: her middle; from high up a little ahead of her, so that the view
    // shows the room she walks into rather than the floor under her.
    private Vector3 Aim(Vector3 feet)
    {
        Vector3 aim = feet + new Vector3(0f, AimHeight, 0f);
        float length = _offset.Length();
        if (length < 1e-3f) return aim;
        float elevation = MathF.Asin(Math.Clamp(_offset.Y / length, -1f, 1f)) * GameMath.Rad2Deg;
        float lead = Math.Clamp((elevation - Elevations[0]) / (Elevations[^1] - Elevations[0]), 0f, 1f) * AimLead;
        var ahead = new Vector3(-_offset.X, 0f, -_offset.Z);
        return ahead.LengthSquared() > 1e-6f ? aim + Vector3.Normalize(ahead) * lead : aim;
    }

    // The rig's own place for the camera where it is clear and far enough from her head; else
    // the best place round her that is.
    private Vector3 ChooseOffset(Vector3 head)
    {
        Vector3 pivot = _rig.Pivot.Position;
        Vector3 wanted = pivot - _rig.Pivot.Forward * _walls.AuthoredDistance - head;
        float length = wanted.Length();
        if (length < 1e-3f) return new Vector3(0f, 0f, -MinDistance);
        Vector3 direction = wanted / length;
        float reach = MathF.Min(Reach(head, wanted), length);
        if (reach >= MinDistance)
        {
            _hasChoice = false;
            return direction * reach;
        }

        float heading = _rig.LookAngle;
        // Up in a corner the camera comes nearer, so that she fills more of the view than the floor.
        length = MathF.Min(length, RaisedDistance);
        if (_hasChoice && World.Time.RealTime < _nextSearch)
        {
            Vector3 kept = Direction(heading + _choiceTurn, _choiceElevation) * length;
            float keptReach = MathF.Min(Reach(head, kept), length);
            if (keptReach >= MinDistance) return Vector3.Normalize(kept) * keptReach;
        }
        _nextSearch = World.Time.RealTime + ResearchSeconds;
        float bestScore = float.PositiveInfinity;
        Vector3 best = direction * MathF.Max(reach, 0.01f);
        _hasChoice = false;
        foreach (float turn in Turns)
        {
            // Any turn costs more than rising as high as it goes: the walking controls follow the
            // camera, so a turn changes where the keys walk her.
            float turnCost = MathF.Abs(turn) / 30f;
            if (turnCost >= bestScore) break;
            foreach (float elevation in Elevations)
            {
                float score = turnCost + elevation / 90f;
                if (score >= bestScore) break;
                Vector3 d = Direction(heading + turn, elevation);
                float r = MathF.Min(Reach(head, d * length), length);
                if (r < MinDistance) continue;
                score += (length - r) / length * 0.5f;
                if (score >= bestScore) continue;
                bestScore = score;
                best = d * r;
                _hasChoice = true;
                _choiceTurn = turn;
                _choiceElevation = elevation;
            }
        }
        return best;
    }

    // The direction from the head toward a camera at this heading (degrees round the up axis,
    // 0 along +z) and height (degrees above level): the camera stands behind the heading.
    private static Vector3 Direction(float yaw, float elevation)
    {
        float y = yaw * GameMath.Deg2Rad, e = elevation * GameMath.Deg2Rad;
        float c = MathF.Cos(e);
        return new Vector3(-MathF.Sin(y) * c, MathF.Sin(e), -MathF.Cos(y) * c);
    }

    // How far from the head the camera may go along the offset before something solid.
    private float Reach(Vector3 head, Vector3 offset)
    {
        float length = offset.Length();
        if (length < 1e-4f) return 0f;
        var physics = World.GetSystem<PhysicsSystem>();
        Vector3 direction = offset / length;
        // A margin beyond the camera, so that the near plane does not cut into the wall behind.
        if (physics.SphereCast(head, ProbeRadius, direction, out var hit, length + ProbeRadius, ObstacleLayers, QueryTriggers.Ignore))
            return MathF.Max(0f, hit.Distance - ProbeRadius);
        return length;
    }

    private Vector3 HeadOf(Transform target)
    {
        float top = 1.5f;
        if (target.SceneObject.GetComponent<CapsuleCollider>() is { } capsule)
            top = capsule.Center.Y + capsule.Height * 0.5f;
        return target.Position + new Vector3(0f, top - HeadBelowTop, 0f);
    }

    private void TurnToGoal(Vector3 player)
    {
        if (_goal.Position(World, player) is not { } goal) return;
        Goal = goal;
        Vector3 toward = goal - player;
        if (toward.X * toward.X + toward.Z * toward.Z < 0.25f) return;
        _rig.SteerHeading(MathF.Atan2(toward.X, toward.Z) * GameMath.Rad2Deg);
    }

    private void StopFilming()
    {
        if (!_filming) return;
        _filming = false;
        _stoppedAt = World.Time.RealTime;
        _fade.Clear();
    }
}
