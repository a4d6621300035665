/*
 * Runs the NPC AI on the flat floor of NpcScene and checks patrolling, following, catching,
 * searching, speech, commands and trigger volumes. A test sets the AI's fields in the configure
 * callback, which runs before the NPC is activated, then moves PlayerPosition and steps time with
 * Seconds or Until. The hostile cases share Catcher, where a catch shows as the Failed object
 * becoming active. Speech is judged from Played, the scene's record of which clip started and
 * when.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.AiKit;
using Schoolday.Engine.Physics;
using Schoolday.Game.Interaction;
using Schoolday.Game.Npcs;

namespace Schoolday.Game.Tests.Npcs;

public class BehaviourTests
{
    /// <summary>
    /// The animator parameter the tests read back: 0 when the NPC has stopped, 1 when it walks.
    /// </summary>
    private static readonly int AnimState = AnimatorController.StringToHash("AnimState");

    [Fact]
    public void A_patrol_walks_the_route_back_and_forth_from_the_first_waypoint()
    {
        using var scene = new NpcScene();
        var route = scene.Route("Route", new(0f, 0f, 0f), new(6f, 0f, 0f), new(12f, 0f, 0f), new(18f, 0f, 0f));
        var ai = scene.Npc(new Vector3(-6f, 0f, 0f), configure: a => { a.waypointGroup = route; a.walkSpeed = 4f; a.runSpeed = 4f; });
        var visited = new List<int>();
        scene.Seconds(40f, () =>
        {
            int n = ai.curWayPoint is null ? -1 : route.IndexOf(ai.curWayPoint);
            // Sampled after each frame, but a waypoint is noted only when it differs from the last
            // one noted. Frames without a waypoint, or with one from outside the route, give -1
            // and are skipped.
            if (n >= 0 && (visited.Count == 0 || visited[^1] != n)) visited.Add(n);
        });
        // The last waypoint appears once at the turn, not twice. The eighth entry comes after
        // roughly 6 + 18 + 18 = 42 units of walking, about 10.5 s at speed 4, so 40 s leaves ample
        // room.
        Assert.Equal([0, 1, 2, 3, 2, 1, 0, 1], visited.Take(8));
        Assert.Equal(1, ai.AnimatorComponent!.GetInteger(AnimState));   // walking, not running
    }

    [Fact]
    public void With_patrol_once_the_NPC_stays_at_the_last_waypoint_as_its_new_home()
    {
        using var scene = new NpcScene();
        var route = scene.Route("Route", new(0f, 0f, 0f), new(5f, 0f, 0f), new(10f, 0f, 0f));
        var ai = scene.Npc(Vector3.Zero, configure: a => { a.waypointGroup = route; a.patrolOnce = true; a.walkSpeed = 4f; });
        // The route is 10 units long, about 2.5 s of walking at speed 4; the rest of the time
        // shows that the NPC does not turn back.
        scene.Seconds(20f);
        Assert.Same(route.wayPoints[2], ai.curWayPoint);
        // The NPC was created at the origin, so this proves that the home position moved. The NPC
        // itself only has to be within pickNextDestDist of the waypoint, not exactly on it.
        Assert.Equal(route.wayPoints[2].Position, ai.startPosition);
        Assert.True(Vector3.Distance(ai.Transform.Position, route.wayPoints[2].Position) < ai.pickNextDestDist);
        Assert.Equal(0, ai.AnimatorComponent!.GetInteger(AnimState));
        Assert.Equal(-1f, ai.stepInterval);
    }

    [Fact]
    public void A_following_NPC_runs_when_far_keeps_running_for_two_seconds_then_walks_and_stops_close_by()
    {
        using var scene = new NpcScene();
        var ai = scene.Npc(Vector3.Zero, configure: a => { a.followPlayer = true; a.walkSpeed = 1.5f; a.runSpeed = 5f; });
        scene.PlayerPosition = new Vector3(0f, 0f, 12f);
        scene.Until(() => ai.speedAmt == ai.runSpeed, 1f);

        // Held 4 units away (between 2.5 and 5): still running until 2 s after it was last farther than 5.
        Vector3 Ahead(float distance) => ai.Transform.Position + new Vector3(0f, 0f, distance);
        scene.PlayerPosition = Ahead(4f);
        float lastFar = ai.lastRunTime;
        // The player is put back 4 units ahead after each frame, since the running NPC would
        // otherwise close the gap and stop for being near. At 1.5 s the two-second hold has not
        // run out, so the speed must still be runSpeed.
        scene.Seconds(1.5f, () => scene.PlayerPosition = Ahead(4f));
        Assert.Equal(ai.runSpeed, ai.speedAmt);
        scene.Until(() => { scene.PlayerPosition = Ahead(4f); return ai.speedAmt == ai.walkSpeed; }, 2f);
        // Measured from lastRunTime, the AI's own stamp, read before any frame ran at the shorter
        // distance. The upper bound allows 0.7 s for the change to take effect.
        Assert.InRange(scene.Now - lastFar, 2f, 2.7f);

        // Closer than 2.5 units, and again held there frame by frame, so that the NPC stops
        // because of the distance and not because it arrived.
        scene.PlayerPosition = Ahead(1.5f);
        scene.Until(() => { scene.PlayerPosition = Ahead(1.5f); return ai.speedAmt == 0f; }, 1f);
    }

    // A hostile NPC at the origin facing the player 10 units ahead; it catches when it may.
    private static (NpcScene Scene, AI Ai, SceneObject Failed) Catcher(Action<AI>? configure = null, Action<NpcScene>? build = null)
    {
        var scene = new NpcScene();
        // Runs before the NPC exists and before the first frame, so walls added here are in place
        // when the navigation mesh is made.
        build?.Invoke(scene);
        var failed = scene.World.CreateObject("Failed");
        failed.SetActive(false);
        scene.PlayerPosition = new Vector3(0f, 0f, 10f);
        var ai = scene.Npc(Vector3.Zero, faction: 2, configure: a =>
        {
            a.Failed = failed;
            a.listenRange = 0f;
            a.target = scene.PlayerObject.Transform;
            // Called last, so a test can override the values set just above, as the search test
            // does with listenRange.
            configure?.Invoke(a);
        });
        // The caller owns the returned scene and must dispose it. A tuple cannot be taken apart in
        // a using declaration, so the tests hand the scene to a second variable declared with
        // using.
        return (scene, ai, failed);
    }

    [Theory]
    [InlineData(10f, 0f)]    // in sight, in range, straight ahead
    [InlineData(10f, 30f)]   // off to the side: the NPC turns to face the player first
    [InlineData(20f, 0f)]    // out of catch range: it runs closer first
    public void A_hostile_NPC_that_sees_the_player_closes_in_and_catches_it(float distance, float sideDegrees)
    {
        var (scene, ai, failed) = Catcher();
        using var _ = scene;
        float rad = sideDegrees * GameMath.Deg2Rad;
        // Places the player on a circle around the NPC, with 0 degrees along its facing, +z. For
        // distance 10 and 30 degrees this gives about (5, 0, 8.66).
        scene.PlayerPosition = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad)) * distance;
        scene.Until(() => failed.ActiveSelf, 8f);
        Vector3 toPlayer = scene.PlayerPosition - ai.Transform.Position;
        Assert.True(toPlayer.Length() < ai.shootRange);
        // Height is dropped after the range check, so the 4 degree limit judges only how far the
        // NPC has turned.
        toPlayer.Y = 0f;
        Assert.True(GameMath.Angle(ai.Transform.Forward, toPlayer) < 4f);
    }

    [Fact]
    public void No_catch_without_sight_or_outside_the_catch_angle()
    {
        var (scene, ai, failed) = Catcher(a => a.shootAngle = 3f);
        using var _ = scene;
        // Stands halfway between the NPC at the origin and the player at z = 10, 30 units wide and
        // 3 high, so it covers the straight line between them.
        scene.Wall(new Vector3(0f, 1.5f, 5f), new Vector3(30f, 3f, 0.3f));
        scene.Seconds(4f);
        Assert.False(failed.ActiveSelf);
        Assert.False(ai.targetVisible);
    }

    [Fact]
    public void A_lost_player_is_searched_for_six_seconds_after_the_last_sighting_then_given_up()
    {
        // A closed cupboard off to the side, there before the navigation mesh is baked.
        var hide = new Vector3(16f, 0f, 10f);
        // With shootRange at 0 the NPC can see and chase but is not expected to catch, which keeps
        // the hunt going long enough to lose the player. The four sides and the roof leave no
        // opening, so the player is moved in by setting her position.
        var (scene, ai, failed) = Catcher(a => { a.shootRange = 0f; a.listenRange = 1f; }, scene =>
        {
            scene.Wall(hide + new Vector3(0f, 1.5f, 1.2f), new Vector3(2.4f, 3f, 0.2f));
            scene.Wall(hide + new Vector3(0f, 1.5f, -1.2f), new Vector3(2.4f, 3f, 0.2f));
            scene.Wall(hide + new Vector3(1.2f, 1.5f, 0f), new Vector3(0.2f, 3f, 2.4f));
            scene.Wall(hide + new Vector3(-1.2f, 1.5f, 0f), new Vector3(0.2f, 3f, 2.4f));
            scene.Wall(hide + new Vector3(0f, 3.1f, 0f), new Vector3(2.6f, 0.2f, 2.6f));
        });
        using var _ = scene;
        scene.Until(() => ai.targetVisible, 3f);
        scene.PlayerPosition = hide;
        float lastSeen = scene.Now;
        scene.Until(() =>
        {
            // Moves the mark forward as long as the player is visible, so the time measured runs
            // from the final sighting and not from the moment she was hidden.
            if (ai.targetVisible) lastSeen = scene.Now;
            return ai.target is null;
        }, 10f);
        Assert.InRange(scene.Now - lastSeen, 6f, 6.8f);
        Assert.False(ai.heardPlayer);
        Assert.False(ai.alertTaunt);
        Assert.False(failed.ActiveSelf);
    }

    [Fact]
    public void The_alert_comes_first_and_taunts_no_sooner_than_the_taunt_delay_after_it()
    {
        var alert = NpcScene.Clip("alert");
        var taunt = NpcScene.Clip("taunt");
        var (scene, ai, _) = Catcher(a =>
        {
            a.shootRange = 0f;
            a.alertSnds = [alert];
            a.tauntSnds = [taunt];
            // A chance of 1 is meant to take luck out of the taunts, leaving the delay as what
            // spaces them.
            a.tauntChance = 1f;
            a.tauntDelay = 2f;
        });
        using var __ = scene;
        scene.Seconds(9f);
        var lines = scene.Played.Where(p => p.Clip == alert || p.Clip == taunt).ToList();
        Assert.Same(alert, lines[0].Clip);
        Assert.Single(lines, l => l.Clip == alert);
        Assert.True(lines.Count >= 3);
        for (int i = 1; i < lines.Count; i++)
        {
            Assert.Same(taunt, lines[i].Clip);
            // Covers the gap from the alert to the first taunt as well as the gaps between taunts.
            // At 2.4 s or less each, the alert and two taunts take under 5 s of the 9 s run.
            Assert.InRange(lines[i].Time - lines[i - 1].Time, 2.0, 2.4);
        }
    }

    [Theory]
    [InlineData(33, false)]
    [InlineData(34, true)]
    public void Rapid_commands_to_a_friendly_NPC_play_a_joke_after_jokeActivate_plus_one(int commands, bool joke)
    {
        using var scene = new NpcScene();
        var jokeClip = NpcScene.Clip("joke", 3f);
        var follow = NpcScene.Clip("follow");
        var ai = scene.Npc(new Vector3(0f, 0f, 30f), configure: a => { a.followOnUse = true; a.jokeFx = jokeClip; a.followFx1 = follow; });
        scene.Seconds(1f);
        for (int i = 0; i < commands; i++) ai.CommandNPC();   // all in one frame: one toggle at most
        Assert.Equal(joke, scene.Played.Any(p => p.Clip == jokeClip));
        Assert.True(ai.followPlayer);                          // toggled once, by the first command
        // After a joke the counter must be back at 0. Without one it must equal the number of
        // commands, so 33 - 33 = 0: commands that toggle nothing are still counted.
        Assert.Equal(0, joke ? ai.jokeCount : ai.jokeCount - commands);

        // Lets a second pass so that the next command may toggle again; in the same frame it would
        // only have been counted.
        scene.Seconds(1f);
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
    }

    [Fact]
    public void Stand_watch_commands_and_hunting_set_their_own_speeds()
    {
        using var scene = new NpcScene();
        // An inert NPC runs no routines, so the speeds change only through the calls made here.
        var ai = scene.Npc(Vector3.Zero, inert: true);
        Assert.Equal(6f, ai.runSpeed);
        ai.SetStandWatch(0f);
        Assert.Equal((0f, 0f), (ai.runSpeed, ai.walkSpeed));
        ai.ResetStandWatch();
        // The reset does not bring back the 6 the NPC began with; it sets fixed speeds of its own,
        // 2 for running and 1 for walking.
        Assert.Equal((2f, 1f), (ai.runSpeed, ai.walkSpeed));
        ai.HuntPlayer();
        Assert.Equal(4f, ai.runSpeed);
        Assert.True(ai.huntPlayer);
    }

    [Fact]
    public void A_walking_NPC_with_a_trigger_sensor_sets_off_a_static_trigger_volume_on_the_way()
    {
        using var scene = new NpcScene();
        var door = scene.World.CreateObject("Door");
        door.Transform.Position = new Vector3(0f, 1f, 6f);
        var volume = door.AddComponent<BoxCollider>();
        volume.Size = new Vector3(3f, 2f, 1f);
        volume.IsTrigger = true;
        var events = door.AddComponent<TriggerEvents>();
        events.TriggerTags = ["Teacher"];
        int entered = 0, left = 0;
        events.OnTriggerEnterEvent.AddListener(() => entered++);
        events.OnTriggerExitEvent.AddListener(() => left++);

        var route = scene.Route("Route", new(0f, 0f, 0f), new(0f, 0f, 12f));
        // The route crosses the door volume at z = 6. The 13 units take a little over 4 s at speed
        // 3, and patrolOnce keeps the NPC from walking back through, which would add a second
        // entry and exit.
        var ai = scene.Npc(new Vector3(0f, 0f, -1f), configure: a => { a.waypointGroup = route; a.patrolOnce = true; a.walkSpeed = 3f; });
        // Must match the volume's TriggerTags, and is set before the first frame so that the NPC
        // carries it when it reaches the door.
        ai.SceneObject.Tag = "Teacher";
        ai.SceneObject.AddComponent<TriggerSensor>();
        scene.Seconds(10f);
        Assert.Equal((1, 1), (entered, left));
    }
}
