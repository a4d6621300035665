using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Players;

namespace Schoolday.Game.Npcs;

/// <summary>A companion that runs after <see cref="playerTarget"/> whenever it is more than 3 units away.</summary>
public sealed class _FollowerAI : Behaviour, IDebugDrawer
{
    private static readonly int RunParameter = AnimatorController.StringToHash("run");

    /// <summary>Whom to follow.</summary>
    public Transform? playerTarget;

    /// <summary>Radius of the marker drawn round the companion on the developer overlay.</summary>
    public readonly float radius = 2f;

    /// <summary>How far (metres) from the camera's line to the player the companion keeps.</summary>
    public const float ShotClearance = 0.7f;

    public NavAgent? agent;
    public Animator? anim;

    protected override void OnEnable() => World.GetSystem<DebugLines>().Add(this);

    protected override void OnDisable() => World.FindSystem<DebugLines>()?.Remove(this);

    protected override void OnFirstFrame()
    {
        anim = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
    }

    protected override void OnFrame()
    {
        if (playerTarget is null) return;
        float d = Vector3.Distance(playerTarget.Position, Transform.Position);
        if (d > 3f)
        {
            agent?.SetDestination(playerTarget.Position);
            anim?.SetBool(RunParameter, true);
        }
        else
        {
            anim?.SetBool(RunParameter, false);
            StepOutOfShot();
        }
    }

    // Near the player the companion keeps out of the camera's line to her: standing in it, she
    // walks to the player's side, away from the line, and waits there.
    private void StepOutOfShot()
    {
        if (agent is null || playerTarget is null || !CameraManager.HasLiveInstance) return;
        Vector3 eye = CameraManager.Instance.GamePlayCamera.Transform.Position;
        Vector3 player = playerTarget.Position;
        var line = new Vector2(player.X - eye.X, player.Z - eye.Z);
        float length = line.Length();
        if (length < 1e-3f) return;
        line /= length;
        var from = new Vector2(Transform.Position.X - eye.X, Transform.Position.Z - eye.Z);
        float along = Vector2.Dot(from, line);
        if (along <= 0f || along >= length) return;
        float across = from.X * line.Y - from.Y * line.X;
        if (MathF.Abs(across) >= ShotClearance) return;
        float side = across >= 0f ? 1f : -1f;
        var aside = new Vector3(line.Y * side, 0f, -line.X * side) * (ShotClearance + 0.8f);
        agent.SetDestination(player + aside);
    }

    void IDebugDrawer.DrawDebug(DebugLines lines) => lines.Sphere(Transform.Position, radius, Color.Red);
}
