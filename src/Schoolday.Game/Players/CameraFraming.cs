using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Players;

/// <summary>
/// Frames the whole player in normal play. Where the orbit rig's line has room, the camera sits on
/// it; where a wall or furniture stands close behind her, the rig swings round her toward the
/// roomiest side (the far corner of a small room) and the camera rises a little, looking down at
/// her as a third-person camera does, not onto the top of her head. Whatever still stands between
/// the camera and her head is veiled (<see cref="OccluderFade"/>). When the rig comes back on after
/// a dialogue, a cutscene or at a level's start, it turns toward the level's next goal.
/// </summary>
/// <remarks>
/// It sits on the rig next to the orbit camera and its wall protection, and places the camera
/// after they have run each frame; while the rig is off (a focus, the car, a cutscene) it does
/// nothing. The swing turns the rig's own heading, slowly and never while the player turns the
/// camera herself, so the view and the walking keys turn as one and her look input always wins.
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

    /// <summary>How far the camera stands from her head once the rig has swung away from a wall, metres.</summary>
    public float RaisedDistance = 2.8f;

    /// <summary>Rate (per second) at which the camera glides to a new height and distance.</summary>
    public float GlideRate = 6f;

    /// <summary>The fastest the rig swings round her on its own, degrees a second.</summary>
    public float SwingRate = 70f;

    /// <summary>How long (seconds) after the player turned the camera the rig does not swing on its own.</summary>
    public float HandsOffSeconds = 1.5f;

    // The heights tried for the camera away from the rig's line, degrees above level; above the
    // comfortable ones a view reads as looking down on her head, so those cost more than most swings.
    private static readonly float[] Elevations = [15f, 25f, 35f, 45f, 55f, 65f, 75f];
    private const float ComfortableElevation = 40f;
    private const float HighestElevation = 80f;
    private const float RiseStep = 1f;
    private const float ElevationRate = 45f;
    private const float TurnStep = 15f;
    private const float StayBonus = 0.15f;
    private const double ResearchSeconds = 0.5;
    private const double MomentSeconds = 0.3;
    private const int ObstacleLayers = ~((1 << 2) | (1 << 8) | (1 << 9) | (1 << 12) | (1 << 13));

    private OrbitCamera _rig = null!;
    private CameraWallProtector _walls = null!;
    private readonly OccluderFade _fade = new();
    private readonly LevelGoal _goal = new();
    private bool _filming;
    private bool _filmedBefore;
    private double _stoppedAt;
    private int _turnToGoalIn = -1;
    private float _elevation;
    private float _distance;
    private bool _hasChoice;
    private float _choiceYaw;
    private float _choiceElevation;
    private double _nextSearch;
    private double _handsOffUntil;
    private PlayerInput? _input;
    private int _placements;
    private bool _levelsView;
    private Stride _stride;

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
        // The player's own turn holds for a while; the view a level's start point chose, and the
        // turn to the next goal, until she walks off.
        bool placed = _rig.Placements != _placements;
        if (placed) _levelsView = true;
        if (_rig.TurnedByPlayer)
        {
            HandsOff();
            _levelsView = false;
        }
        _placements = _rig.Placements;

        Vector3 head = HeadOf(target);
        Head = head;
        Vector3 eye = head + Place(head, starting || placed || dt <= 0f, dt);
        var camera = _walls.Camera;
        camera.Position = eye;
        _walls.PlacedByFraming = true;
        camera.Rotation = GameMath.LookRotation(Aim(target.Position, eye - head) - eye);
        _fade.Update(World, target.SceneObject, head, eye, dt);
    }

    // The point looked at: her middle; from high up a little ahead of her, so that the view
    // shows the room she walks into rather than the floor under her.
    private Vector3 Aim(Vector3 feet, Vector3 offset)
    {
        Vector3 aim = feet + new Vector3(0f, AimHeight, 0f);
        float length = offset.Length();
        if (length < 1e-3f) return aim;
        float elevation = MathF.Asin(Math.Clamp(offset.Y / length, -1f, 1f)) * GameMath.Rad2Deg;
        float lead = Math.Clamp((elevation - Elevations[0]) / (Elevations[^1] - Elevations[0]), 0f, 1f) * AimLead;
        var ahead = new Vector3(-offset.X, 0f, -offset.Z);
        return ahead.LengthSquared() > 1e-6f ? aim + Vector3.Normalize(ahead) * lead : aim;
    }

    // The camera's offset from her head this frame. It looks the way the rig looks now; its height
    // and distance glide toward the rig's own where its line has room, else toward the place the
    // rig swings to. It never stands nearer a wall than the probe allows nor nearer her head than
    // MinDistance: where the way it looks has too little room at its height, it rises at once.
    private Vector3 Place(Vector3 head, bool atOnce, float dt)
    {
        Vector3 wanted = _rig.Pivot.Position - _rig.Pivot.Forward * _walls.AuthoredDistance - head;
        float authored = wanted.Length();
        if (authored < 1e-3f) return new Vector3(0f, 0f, -MinDistance);
        float yaw = MathF.Atan2(-wanted.X, -wanted.Z) * GameMath.Rad2Deg;
        float rigElevation = MathF.Asin(Math.Clamp(wanted.Y / authored, -1f, 1f)) * GameMath.Rad2Deg;
        float roomy = MathF.Min(authored, RaisedDistance);

        _stride = Walking();
        if (_stride != Stride.Still) _levelsView = false;
        if (_levelsView || World.Time.RealTime < _handsOffUntil) _stride = Stride.HandsOff;

        float goalElevation, goalDistance;
        float rigReach = MathF.Min(Reach(head, wanted), authored);
        if (rigReach >= roomy)
        {
            _hasChoice = false;
            goalElevation = rigElevation;
            goalDistance = rigReach;
        }
        else
        {
            Choose(head, rigElevation, roomy);
            goalElevation = _choiceElevation;
            goalDistance = roomy;
            if (_stride is Stride.Still or Stride.Across) Swing(dt);
        }

        float step = atOnce ? 1f : Math.Clamp(GlideRate * dt, 0f, 1f);
        float was = atOnce ? goalElevation : _elevation;
        float lowest = atOnce ? float.PositiveInfinity : ElevationRate * dt;
        _elevation = was + Math.Clamp((goalElevation - was) * step, -lowest, lowest);
        _distance = GameMath.Lerp(atOnce ? goalDistance : _distance, goalDistance, step);
        // The wall protection: the camera never glides into a wall. Where the way it looks has less
        // room at the new, lower height, it stays at the last one; where that has too little, it
        // rises until there is room.
        float reach = ReachAt(head, yaw, _elevation);
        if (was > _elevation && reach < _distance - 0.01f)
        {
            float kept = ReachAt(head, yaw, was);
            if (kept > reach)
            {
                _elevation = was;
                reach = kept;
            }
        }
        while (reach < MinDistance && _elevation < HighestElevation)
        {
            _elevation = MathF.Min(_elevation + RiseStep, HighestElevation);
            reach = ReachAt(head, yaw, _elevation);
        }
        if (reach < MinDistance && _hasChoice && MathF.Abs(GameMath.DeltaAngle(yaw, _choiceYaw)) > 1f)
        {
            // Nowhere above her this way has room (under a doorway's lintel): the view cuts to the
            // chosen side, as a film cuts, rather than whipping round through the wall.
            float cut = GameMath.DeltaAngle(_rig.LookAngle, _choiceYaw);
            _rig.CutToHeading(_choiceYaw);
            KeepKeys(cut);
            yaw = _choiceYaw;
            _elevation = _choiceElevation;
            reach = ReachAt(head, yaw, _elevation);
        }
        _distance = reach;
        return Direction(yaw, _elevation) * _distance;
    }

    private float ReachAt(Vector3 head, float yaw, float elevation) =>
        MathF.Min(Reach(head, Direction(yaw, elevation) * _distance), _distance);

    // Picks the heading and height the rig swings to: a small swing before a high place, and
    // among those the one with the most room; kept for a while unless another is clearly better,
    // so that the camera does not hunt between two nearly equal corners as she walks.
    private void Choose(Vector3 head, float rigElevation, float length)
    {
        float heading = _rig.LookAngle;
        float bestScore = float.PositiveInfinity;
        if (_hasChoice)
        {
            float gap = GameMath.DeltaAngle(heading, _choiceYaw);
            float kept = Score(head, heading, gap, _choiceElevation, length);
            // A swing under way stops where turning is not wanted now.
            bool halted = MathF.Abs(gap) > 1f && _stride is Stride.Away or Stride.HandsOff;
            if (World.Time.RealTime < _nextSearch && kept < float.PositiveInfinity && !halted) return;
            bestScore = kept - StayBonus;
        }
        _nextSearch = World.Time.RealTime + ResearchSeconds;
        float firstElevation = Math.Clamp(rigElevation, 0f, Elevations[0]);
        for (float turn = 0f; turn <= 180f; turn += TurnStep)
        {
            // Turns only cost more the larger they are: past the best score no larger one wins.
            if (TurnCost(turn) >= bestScore) break;
            for (int side = 0; side < (turn is 0f or 180f ? 1 : 2); side++)
            {
                float signed = side == 0 ? turn : -turn;
                for (int i = -1; i < Elevations.Length; i++)
                {
                    float elevation = i < 0 ? firstElevation : Elevations[i];
                    float score = Score(head, heading, signed, elevation, length);
                    if (score >= bestScore) continue;
                    bestScore = score;
                    _hasChoice = true;
                    _choiceYaw = heading + signed;
                    _choiceElevation = elevation;
                }
            }
        }
        if (!_hasChoice)
        {
            // Nowhere round her has room: straight up over her, where the wall protection keeps it.
            _hasChoice = true;
            _choiceYaw = heading;
            _choiceElevation = HighestElevation;
        }
    }

    // What a place for the camera costs: the swing to it, its height (steeply above a comfortable
    // one) and the room it lacks; infinite where it would come nearer her head than MinDistance.
    private float Score(Vector3 head, float heading, float turn, float elevation, float length)
    {
        float score = TurnCost(turn) + elevation / 90f * 0.5f + MathF.Max(0f, elevation - ComfortableElevation) / 30f * 1.5f;
        float reach = MathF.Min(Reach(head, Direction(heading + turn, elevation) * length), length);
        if (reach < MinDistance) return float.PositiveInfinity;
        return score + (length - reach) / length;
    }

    // A swing turns where the walking keys take her, so any swing costs more than a comfortable
    // height, and more while she walks. None while she walks away from the camera, which opens the
    // room behind her by itself, nor while the player turns the camera herself: the rig keeps her
    // heading and rises instead.
    private float TurnCost(float turn)
    {
        if (turn == 0f) return 0f;
        if (_stride is Stride.Away or Stride.HandsOff) return 3f;
        return 0.3f + MathF.Abs(turn) / 180f * 1.2f + (_stride == Stride.Across ? 0.4f : 0f);
    }

    // What she does as the rig chooses: stands, walks away from the camera or across its view, or
    // the heading is the player's or the level's own for now.
    private enum Stride { Still, Away, Across, HandsOff }

    private Stride Walking()
    {
        var target = _rig.Target;
        if (target is null) return Stride.Still;
        if (_input?.SceneObject != target.SceneObject) _input = target.SceneObject.GetComponent<PlayerInput>();
        if (_input is not { CanControl: true } input || input.LastMove.LengthSquared() < 1e-4f) return Stride.Still;
        Vector3 look = _walls.Camera.Forward with { Y = 0f };
        Vector3 move = input.LastMove with { Y = 0f };
        return Vector3.Dot(look, move) > 0.5f * look.Length() * move.Length() ? Stride.Away : Stride.Across;
    }

    // Turns the rig's heading toward the chosen one, easing in and no faster than SwingRate.
    private void Swing(float dt)
    {
        float heading = _rig.LookAngle;
        float gap = GameMath.DeltaAngle(heading, _choiceYaw);
        if (MathF.Abs(gap) < 0.05f) return;
        float turn = Math.Clamp(gap * Math.Clamp(3f * dt, 0f, 1f), -SwingRate * dt, SwingRate * dt);
        SteerBy(turn);
    }

    // The rig turns; the walking keys held down keep their way.
    private void SteerBy(float turn)
    {
        _rig.SteerHeading(_rig.LookAngle + turn);
        KeepKeys(turn);
    }

    private void KeepKeys(float turn)
    {
        if (_input is { } input && input.LastMove.LengthSquared() > 1e-4f) input.CameraSwing += turn;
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
        // The turn to the goal is the level's word on where to look: the rig keeps it until she walks.
        _levelsView = true;
        _hasChoice = false;
    }

    private void HandsOff() => _handsOffUntil = World.Time.RealTime + HandsOffSeconds;

    private void StopFilming()
    {
        if (!_filming) return;
        _filming = false;
        _walls.PlacedByFraming = false;
        _stoppedAt = World.Time.RealTime;
        _fade.Clear();
    }
}
