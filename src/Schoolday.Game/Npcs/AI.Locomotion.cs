using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;

namespace Schoolday.Game.Npcs;

// Locomotion: travel, walk/run animation, turning, model yaw, footsteps, and the two idle
// behaviours (watch and patrol).
public sealed partial class AI
{
    /// <summary>Sends the NPC towards a point at <see cref="speedAmt"/>; off the navigation mesh nothing happens.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (agent is null || !agent.IsOnNavMesh) return;
        agent.SetDestination(position);
        agent.IsStopped = false;
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>Chooses the animation state ("AnimState" 0 idle, 1 walk, 2 run) and the footstep interval for a speed.</summary>
    public void SetSpeed(float speed)
    {
        bool hasPath = agent is not null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            AnimatorComponent?.SetInteger(AnimStateParameter, 2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            AnimatorComponent?.SetInteger(AnimStateParameter, 1);
            stepInterval = walkStepTime;
        }
        else if (attackTime < Now)
        {
            AnimatorComponent?.SetInteger(AnimStateParameter, 0);
            stepInterval = -1f;
        }
    }

    private void StopInPlace()
    {
        speedAmt = 0f;
        if (agent is not null) agent.IsStopped = true;
        SetSpeed(0f);
    }

    /// <summary>
    /// Turns the NPC about the vertical axis towards a point (or, when attacking, towards its
    /// target as it moves) for at most <paramref name="turnTimer"/> seconds.
    /// </summary>
    public IEnumerator<Wait> RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        float started = Now;
        Vector3 goal = position;
        SetSpeed(0f);
        if (agent is not null) agent.IsStopped = true;
        try
        {
            while (Now < started + turnTimer && !cancelRotate)
            {
                turning = true;
                if (pursueTarget && LeanPoint is not null) goal = LeanPoint.Position;
                else if (target is not null && attacking && (TargetIsPlayer || TargetNpcEnabled)) lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
                else lastVisibleTargetPosition = goal;

                Vector3 here = myTransform.Position;
                float dx = lastVisibleTargetPosition.X - here.X;
                float dz = lastVisibleTargetPosition.Z - here.Z;
                if (dx == 0f || dz == 0f) break;
                var look = GameMath.LookRotation(new Vector3(dx, 0f, dz));
                var turned = GameMath.Slerp(myTransform.Rotation, look, rotationSpeed * World.Time.DeltaTime);
                myTransform.Rotation = GameMath.Euler(0f, GameMath.ToEuler(turned).Y, 0f);
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            turning = false;
            cancelRotate = false;
        }
    }

    /// <summary>Eases the model object's yaw towards <see cref="movingYaw"/> while stepping and <see cref="idleYaw"/> while standing.</summary>
    public IEnumerator<Wait> UpdateModelYaw()
    {
        while (true)
        {
            float goal = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = GameMath.MoveTowards(yawAmt, goal, 180f * World.Time.DeltaTime);
            if (objectWithAnims is not null) objectWithAnims.LocalRotation = GameMath.Euler(0f, yawAmt, 0f);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Plays a random footstep every <see cref="stepInterval"/> seconds while the NPC walks or runs.</summary>
    public IEnumerator<Wait> PlayFootSteps()
    {
        while (true)
        {
            if (footSteps.Length > 0 && stepInterval > 0f && footstepsFx is not null)
            {
                footstepsFx.Pitch = 1f;
                footstepsFx.Volume = footStepVol;
                footstepsFx.PlayOneShot(footSteps[World.Random.Range(0, footSteps.Length)]);
            }
            yield return stepInterval > 0f ? Wait.ForSeconds(stepInterval) : Wait.NextFrame;
        }
    }

    /// <summary>The first call in the NPC's life sets <see cref="animInit"/>; every later call clears it.</summary>
    public void InitializeAnim()
    {
        if (!animInitialized)
        {
            animInit = true;
            animInitialized = true;
        }
        else
        {
            animInit = false;
        }
    }

    private Wait CycleWait => animInit ? Wait.NextFrame : Wait.ForSeconds(0.3f);

    private void UpdateSightRange() => attackRangeAmt = Now < attackedTime + 6f ? attackRange * 6f : attackRange;

    // Once per enabling: the NPC's colliders stop colliding with the player's capsule.
    private void IgnorePlayerCollisions()
    {
        if (collisionState || playerObj is null || !playerObj.ActiveInHierarchy || Player?.m_Capsule is not { } capsule) return;
        for (int i = 0; i < colliders.Length; i++) Physics.IgnoreCollision(colliders[i], capsule);
        collisionState = true;
    }

    private bool ShouldAttack => (target is not null && targetVisible) || heardPlayer || heardTarget;

    private void AskRegistry() =>
        NPCRegistryComponent?.FindClosestTarget(SceneObject, this, myTransform.Position, attackRangeAmt, factionNum);

    // Following the player: run when it is far, walk once two seconds have passed since it was.
    // The watch routine's waits follow the one-shot flag; the patrol's do not touch it.
    private void FollowThePlayer(bool initializeAnim)
    {
        if (playerTransform is null) return;
        float d = Vector3.Distance(myTransform.Position, playerTransform.Position);
        if (d > pickNextDestDist)
        {
            if (d > pickNextDestDist * 2f)
            {
                speedAmt = runSpeed;
                lastRunTime = Now;
            }
            else if (Now - lastRunTime > 2f)
            {
                speedAmt = walkSpeed;
            }
            if (initializeAnim) InitializeAnim();
            TravelToPoint(playerTransform.Position);
        }
        else
        {
            StopInPlace();
        }
    }

    /// <summary>The watch routine: hold or return to the home position, follow the player, or go to an ordered position.</summary>
    public IEnumerator<Wait> StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            UpdateSightRange();
            IgnorePlayerCollisions();
            CanSeeTarget();
            if (ShouldAttack) yield return Wait.For(StartRoutine(AttackTarget()));
            else AskRegistry();

            if (attackTime < Now)
            {
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(myTransform.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        InitializeAnim();
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        StopInPlace();
                    }
                }
                else
                {
                    FollowThePlayer(initializeAnim: true);
                }
            }
            yield return CycleWait;
        }
    }

    /// <summary>The patrol routine: walks the route back and forth, and hands over to a watch at its end.</summary>
    public IEnumerator<Wait> Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartRoutine(SpawnNPC());
                yield break;
            }
            if (curWayPoint is null || waypointGroup is null)
            {
                StartRoutine(StandWatch());
                yield break;
            }
            Vector3 p = curWayPoint.Position;
            float d = Vector3.Distance(myTransform.Position, p);
            int n = waypointGroup.IndexOf(curWayPoint);
            int count = waypointGroup.wayPoints.Count;
            if (d < pickNextDestDist && ((patrolOnce && n == count - 1) || count == 1))
            {
                speedAmt = 0f;
                startPosition = p;
                StartRoutine(StandWatch());
                yield break;
            }
            if (d < pickNextDestDist)
            {
                var next = PickNextWaypoint(curWayPoint, n);
                if (next is null) yield break;
                curWayPoint = next;
                if (spawned && Vector3.Distance(myTransform.Position, p) < pickNextDestDist) walkOnPatrol = true;
            }

            UpdateSightRange();
            CanSeeTarget();
            if (ShouldAttack)
            {
                yield return Wait.For(StartRoutine(AttackTarget()));
            }
            else
            {
                AskRegistry();
                if (attackTime < Now)
                {
                    if (orderedMove && followPlayer)
                    {
                        speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                        TravelToPoint(p);
                    }
                    else if (orderedMove)
                    {
                        if (Vector3.Distance(myTransform.Position, startPosition) > pickNextDestDist)
                        {
                            speedAmt = runSpeed;
                            TravelToPoint(startPosition);
                        }
                        else
                        {
                            StopInPlace();
                            StartRoutine(StandWatch());
                            yield break;
                        }
                    }
                    else if (followPlayer)
                    {
                        FollowThePlayer(initializeAnim: false);
                    }
                    else
                    {
                        speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                        TravelToPoint(p);
                    }
                }
            }
            yield return Wait.ForSeconds(0.3f);
        }
    }

    /// <summary>
    /// The waypoint after number <paramref name="n"/> of the back-and-forth route (0, 1, …, N−1,
    /// N−2, …, 0, 1, …); null, with the index error logged, when counting backwards from a point
    /// that is not on the route.
    /// </summary>
    public Transform? PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber)
    {
        var points = waypointGroup!.wayPoints;
        int n = curWaypointNumber;
        int next;
        if (countBackwards)
        {
            if (n == 0)
            {
                next = 1;
                countBackwards = false;
            }
            else
            {
                next = n - 1;
            }
        }
        else if (n >= points.Count - 1)
        {
            next = n - 1;
            countBackwards = true;
        }
        else
        {
            next = n + 1;
        }
        if (next < 0 || next >= points.Count)
        {
            World.Log.Error($"AI on '{SceneObject.Path}': waypoint index {next} is outside '{waypointGroup.SceneObject.Path}' (from '{currentWaypoint.SceneObject.Name}')");
            return null;
        }
        return points[next];
    }

    /// <summary>Lowers the NPC onto its navigation position (lying down).</summary>
    public void Sleep()
    {
        if (agent is not null) agent.BaseOffset = -0.2f;
    }

    public void Wakeup()
    {
        if (agent is not null) agent.BaseOffset = -0.05f;
    }

    /// <summary>Sets both speeds; 0 pins the NPC in place while its routines go on.</summary>
    public void SetStandWatch(float state) => runSpeed = walkSpeed = state;

    public void ResetStandWatch()
    {
        runSpeed = 2f;
        walkSpeed = 1f;
    }
}
