using System.Numerics;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;

namespace Schoolday.Game.Npcs;

// The attack: chase, search after losing sight, close in, turn and catch; and the NPC's voice.
public sealed partial class AI
{
    /// <summary>
    /// The attack routine: runs after a seen or heard target, stops and turns inside
    /// <see cref="shootRange"/>, catches within <see cref="shootAngle"/>, and gives up when the
    /// target goes out of range or six seconds pass without a sighting (a hunter never gives up).
    /// </summary>
    public IEnumerator<Wait> AttackTarget()
    {
        while (true)
        {
            if (World.Time.TimeSinceSceneLoad < 1.0) yield return Wait.ForSeconds(1f);

            if (target is null || (TargetAIComponent is not null && !TargetAIComponent.IsActiveAndEnabled && !huntPlayer))
            {
                heardPlayer = heardTarget = false;
                timeout = 0f;
                TargetAIComponent = null;
                yield break;
            }

            float now = Now;
            if (now > lastTauntTime + tauntDelay && World.Random.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
            {
                SayLine(tauntSnds[World.Random.Range(0, tauntSnds.Length)], tauntVol);
                lastTauntTime = now;
            }
            if (!alertTaunt && alertSnds.Length > 0)
            {
                SayLine(alertSnds[World.Random.Range(0, alertSnds.Length)], alertVol);
                lastTauntTime = now;
                alertTaunt = true;
            }

            float distance = Vector3.Distance(myTransform.Position, target.Position);
            if (huntPlayer)
            {
                InitializeAnim();
                target = playerTransform;
                speedAmt = runSpeed;
                if (playerTransform is not null) TravelToPoint(playerTransform.Position);
            }
            else
            {
                if (heardPlayer && (TargetIsPlayer || TargetIsLeanPoint))
                {
                    InitializeAnim();
                    Search();
                }
                if (heardTarget)
                {
                    InitializeAnim();
                    Search();
                }
                if (distance > attackRangeAmt)
                {
                    target = null;
                    speedAmt = walkSpeed;
                    yield break;
                }
            }

            if (target is null) continue;
            lastVisibleTargetPosition = pursueTarget && LeanPoint is not null ? LeanPoint.Position : target.Position + target.Up * targetEyeHeight;
            CanSeeTarget();

            if (targetVisible)
            {
                timeout = now + 6f;
                if (distance > shootRange)
                {
                    if (!huntPlayer) Search();
                }
                else
                {
                    if (!turning) StartRoutine(RotateTowards(lastVisibleTargetPosition, 20f, 2f, true));
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent is not null) agent.Speed = 0f;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                Vector3 aim = lastVisibleTargetPosition - Eye;
                aim.Y = 0f;
                float angle = GameMath.Angle(myTransform.Forward, aim);
                if (distance < shootRange && angle < shootAngle) yield return Wait.For(StartRoutine(Shoot()));
            }
            else if (!huntPlayer)
            {
                if (timeout <= now)
                {
                    heardPlayer = heardTarget = alertTaunt = false;
                    StopInPlace();
                    target = null;
                    yield break;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                Search();
            }
            yield return CycleWait;
        }
    }

    // Runs to where the target is now; a target that is neither the player nor a live NPC is let go.
    private void Search()
    {
        if (target is not null && (TargetIsPlayer || TargetIsLeanPoint || TargetNpcEnabled))
        {
            if (huntPlayer) return;
            speedAmt = runSpeed;
            TravelToPoint(target.Position);
        }
        else
        {
            timeout = 0f;
        }
    }

    /// <summary>The catch: activates <see cref="Failed"/> and waits one frame.</summary>
    public IEnumerator<Wait> Shoot()
    {
        Failed?.SetActive(true);
        yield return Wait.NextFrame;
    }

    /// <summary>Plays one random chase sound on <see cref="ChaseAudioSource"/>.</summary>
    public void ChaseSFX()
    {
        if (ChasingSounds.Length == 0 || ChaseAudioSource is null) return;
        ChaseAudioSource.PlayOneShot(ChasingSounds[World.Random.Range(0, ChasingSounds.Length)]);
    }

    // A line on the voice source, slightly varied in pitch; a negative volume keeps the source's.
    private void SayLine(AudioClip clip, float volume = -1f)
    {
        if (vocalFx is null) return;
        if (volume >= 0f) vocalFx.Volume = volume;
        vocalFx.Clip = clip;
        vocalFx.Pitch = World.Random.Range(0.94f, 1f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.Play();
    }
}
