using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;

namespace Schoolday.Game.Npcs;

// Perception: which target the NPC tracks, whether it sees it, whether it heard the player.
public sealed partial class AI
{
    /// <summary>The player's lean point (what the NPC looks at while the player leans).</summary>
    private Transform? LeanPoint => Player?.leanObj?.Transform;

    private bool TargetIsPlayer => target is not null && target == playerTransform;

    private bool TargetIsLeanPoint => target is not null && target == LeanPoint;

    private bool TargetNpcEnabled => TargetAIComponent is not null && TargetAIComponent.IsActiveAndEnabled;

    private bool HostileToPlayer => factionNum != 1 || playerAttacked;

    private void TargetThePlayer()
    {
        target = playerTransform;
        targetEyeHeight = PlayerCapsuleHeight * 0.25f;
    }

    private void TargetTheLeanPoint()
    {
        target = LeanPoint;
        targetEyeHeight = 0f;
    }

    /// <summary>
    /// The perception step, once per decision cycle: drops a lost target, takes the player as
    /// target when heard (through walls, within <see cref="listenRange"/>), switches between the
    /// player and its lean point, and casts the sight ray to the target.
    /// </summary>
    public void CanSeeTarget()
    {
        float now = Now;
        if (now < spawnTime + 1f) return;

        if ((TargetAIComponent is not null && !TargetAIComponent.IsActiveAndEnabled)
            || (target is not null && (target.IsDestroyed || !target.SceneObject.ActiveInHierarchy)))
        {
            target = null;
            TargetAIComponent = null;
            targetVisible = false;
            heardTarget = false;
            return;
        }

        if (HostileToPlayer && Player?.m_Capsule is not null && playerTransform is not null)
        {
            Vector3 chest = playerTransform.Position + _up * (PlayerCapsuleHeight * 0.25f);
            float d = Vector3.Distance(Eye, chest);
            if (huntPlayer)
            {
                TargetThePlayer();
            }
            else if (!heardPlayer && now - Player.dropTime > 2.5f && d < listenRange && (target is null || TargetIsPlayer || TargetIsLeanPoint))
            {
                if (TargetIsLeanPoint)
                {
                    targetEyeHeight = 0f;
                    pursueTarget = true;
                }
                else
                {
                    TargetThePlayer();
                }
                timeout = now + 6f;
                heardPlayer = true;
                return;
            }
            if (d < attackRangeAmt)
            {
                float lean = MathF.Abs(Player.leanAmt);
                if (d > 2f && lean > 0.1f && TargetIsPlayer && (now < attackedTime + 6f || heardPlayer)) TargetTheLeanPoint();
                if ((d < 2f || lean < 0.1f) && TargetIsLeanPoint) TargetThePlayer();
            }
        }

        if (target is null || !(TargetIsPlayer || TargetIsLeanPoint || TargetNpcEnabled))
        {
            targetVisible = false;
            return;
        }

        Vector3 eye = Eye;
        targetPos = target.Position + target.Up * targetEyeHeight;
        Vector3 toTarget = targetPos - eye;
        targetDistance = toTarget.Length();
        targetDirection = targetDistance > 1e-6f ? toTarget / targetDistance : myTransform.Forward;
        if (targetDistance > attackRangeAmt)
        {
            targetVisible = false;
            return;
        }

        // Trigger volumes (action buttons, exits) are not things one can hide behind.
        _hitCount = targetDistance > 1e-6f
            ? Physics.RaycastAll(eye, targetDirection, hits, targetDistance, searchMask, QueryTriggers.Ignore)
            : 0;

        if (!huntPlayer && timeout < now && attackedTime + 6f < now && TargetIsPlayer && !heardPlayer
            && !(Player?.sprintActive ?? false) && Vector3.Dot(targetDirection, myTransform.Forward) < -0.45f)
        {
            targetVisible = false;
            return;
        }

        if (SightIsClear())
        {
            targetVisible = true;
            pursueTarget = TargetIsLeanPoint;
            return;
        }

        if (TargetAIComponent is not null && !huntPlayer && TargetAIComponent.attackTime > now
            && Vector3.Distance(myTransform.Position, TargetAIComponent.Transform.Position) < listenRange)
        {
            timeout = now + 6f;
            heardTarget = true;
        }
        targetVisible = false;
    }

    // The hits nearest first (the query lists them in tree order, which would let the target
    // seen behind a wall count): the first that is neither the target nor the NPC itself
    // blocks; a friendly NPC does not see through the player.
    private bool SightIsClear()
    {
        RaycastHit.SortByDistance(hits.AsSpan(0, _hitCount));
        Transform targetTop = TargetHierarchy;
        bool friendly = factionNum == 1 && !playerAttacked;
        for (int i = 0; i < _hitCount; i++)
        {
            var hit = hits[i];
            var t = hit.Transform;
            bool inTarget = t == targetTop || t.IsChildOf(targetTop);
            bool inSelf = t == myTransform || t.IsChildOf(myTransform);
            if (!inTarget && !inSelf) return false;
            if (friendly && Player is not null && (hit.Collider == Player.m_Capsule || hit.Collider == Player.leanCol)) return false;
            if (inTarget) return true;
        }
        return true;
    }

    // The lean point belongs to the player: hits on the player's body count as hits on it.
    private Transform TargetHierarchy =>
        TargetIsLeanPoint && playerTransform is not null ? playerTransform
        : TargetAIComponent is not null && target is not null && target.IsChildOf(TargetAIComponent.Transform) ? TargetAIComponent.Transform
        : target!;

    private PhysicsSystem Physics => World.GetSystem<PhysicsSystem>();

    void IDebugDrawer.DrawDebug(DebugLines lines)
    {
        if (!drawDebugGizmos || myTransform is null) return;
        Vector3 eye = Eye;
        lines.Sphere(myTransform.Position, 0.2f, Color.Yellow);
        lines.Sphere(eye, 0.2f, Color.Red);
        bool blocked = Physics.Linecast(eye, lastVisibleTargetPosition, searchMask, QueryTriggers.Ignore);
        var sightColor = blocked ? Color.Red : Color.Green;
        lines.Line(eye, lastVisibleTargetPosition, sightColor);
        lines.Sphere(lastVisibleTargetPosition, 0.2f, sightColor);
        if (target is not null) lines.Line(eye, target.Position + _up * targetEyeHeight, Color.Yellow);
        Vector3 forward = myTransform.Forward;
        lines.Sphere(eye + forward * 0.6f, 0.2f, Color.Green);
        float radius = agent?.Radius ?? 0.5f;
        Vector3 side = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
        lines.Sphere(eye + side * radius, 0.2f, Color.Blue);
        lines.Sphere(eye - side * radius, 0.2f, Color.Blue);
    }
}
