using System.Numerics;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Packages.AiKit;

namespace Schoolday.Game.Npcs;

// The operations level designers bind to event hooks.
public sealed partial class AI
{
    /// <summary>
    /// Use on a friendly NPC: toggles following the player (with a follow or stay line), at most
    /// once per half second; a long run of rapid uses plays a joke instead.
    /// </summary>
    public void CommandNPC()
    {
        float now = Now;
        if (factionNum == 1 && followOnUse && now - commandedTime > 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (!turning && playerTransform is not null) StartRoutine(RotateTowards(playerTransform.Position, 10f, 2f, false));
            if (followPlayer)
            {
                SayPairLine(stayFx1, stayFx2);
                startPosition = myTransform.Position;
                followPlayer = false;
            }
            else
            {
                SayPairLine(followFx1, followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx is not null && factionNum == 1 && followOnUse)
        {
            if (jokeCount == 0) talkedTime = now;
            if (now < talkedTime + 0.5f)
            {
                talkedTime = now;
                jokeCount++;
                if (jokeCount <= jokeActivate) return;
                SayLine(jokeFx2 is not null && World.Random.Value <= 0.5f ? jokeFx2 : jokeFx);
                jokePlaying = now;
            }
            jokeCount = 0;
        }
    }

    // A stay or follow line, not over a joke that is still playing.
    private void SayPairLine(AudioClip? first, AudioClip? second)
    {
        if (first is null && second is null) return;
        if (jokeFx is not null && Now - jokePlaying <= jokeFx.Length) return;
        var clip = World.Random.Value > 0.5f ? first : second;
        if (clip is not null) SayLine(clip);
    }

    /// <summary>Makes <paramref name="position"/> the NPC's home; with <paramref name="runToPos"/> it runs there even while following.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    public void ChangeTarget(Transform newTarget) => target = newTarget;

    public void ChangeNoTarget() => target = null;

    /// <summary>Switches to another route and starts patrolling it from its waypoint number <see cref="firstWaypoint"/>.</summary>
    public void ChangeWaypointGroup(WaypointGroup group)
    {
        waypointGroup = group;
        StartRouteAt(group);
    }

    /// <summary>Runs to the given group's waypoint number <see cref="firstWaypoint"/>, then goes on with the old route.</summary>
    public void RingBell(WaypointGroup group) => StartRouteAt(group);

    private void StartRouteAt(WaypointGroup group)
    {
        if (!TryWaypoint(group, firstWaypoint, out var point)) return;
        curWayPoint = point;
        speedAmt = runSpeed;
        startPosition = point.Position;
        TravelToPoint(startPosition);
        StartRoutine(Patrol());
    }

    /// <summary>Turns the NPC into a hunter of the player at its next decision.</summary>
    public void HuntPlayer()
    {
        huntPlayer = true;
        runSpeed = 4f;
    }
}
