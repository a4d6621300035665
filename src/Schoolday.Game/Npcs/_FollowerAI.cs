using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Npcs;

/// <summary>A companion that runs after <see cref="playerTarget"/> whenever it is more than 3 units away.</summary>
public sealed class _FollowerAI : Behaviour, IDebugDrawer
{
    private static readonly int RunParameter = AnimatorController.StringToHash("run");

    /// <summary>Whom to follow.</summary>
    public Transform? playerTarget;

    /// <summary>Radius of the marker drawn round the companion on the developer overlay.</summary>
    public readonly float radius = 2f;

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
        }
    }

    void IDebugDrawer.DrawDebug(DebugLines lines) => lines.Sphere(Transform.Position, radius, Color.Red);
}
