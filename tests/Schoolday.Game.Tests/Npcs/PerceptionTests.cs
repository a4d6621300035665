/*
 * Checks what an NPC hears and sees, and when. Most tests place an inert watcher at the origin
 * facing +z, put the player at a chosen spot, call CanSeeTarget by hand and read target,
 * heardPlayer and targetVisible. Sight tests assign target themselves and set listenRange to 0, so
 * that a hearing result cannot stand in for a sighting. Anything that alters the scene has to come
 * before the CanSeeTarget call whose result is asserted.
 */
using System.Numerics;
using Schoolday.Game.Npcs;

namespace Schoolday.Game.Tests.Npcs;

public class PerceptionTests
{
    // An inert NPC at the origin facing +z, long settled, that can be asked to look.
    private static AI Watcher(NpcScene scene, int faction = 2, Action<AI>? configure = null)
    {
        var ai = scene.Npc(Vector3.Zero, inert: true, faction: faction, configure: configure);
        scene.Frames(2);
        // Backdates the spawn so the blind first second is already over and CanSeeTarget can be
        // judged at once. It follows the two frames because start-up stamps spawnTime, which would
        // overwrite an earlier value.
        ai.spawnTime = -10f;
        return ai;
    }

    /// <summary>
    /// With a chance of 0.25 about 150 of the 200 NPCs should go, and 120 to 180 leaves room for
    /// the draw. With a chance of 1 not one may go.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 120, 180)]
    [InlineData(1f, 0, 0)]
    public void Survival_draw_removes_about_the_chance_missed(float chance, int fewestRemoved, int mostRemoved)
    {
        using var scene = new NpcScene(seed: 7);
        // Lays the NPCs out 2 units apart in rows of 20; the integer division picks the row. For i
        // = 45 that gives x = 5 * 2 - 20 = -10 and z = 2 * 2 - 20 = -16.
        var npcs = Enumerable.Range(0, 200)
            .Select(i => scene.Npc(new Vector3(i % 20 * 2f - 20f, 0f, i / 20 * 2f - 20f), inert: true, configure: ai => ai.randomSpawnChance = chance))
            .ToList();
        scene.Frames(2);
        Assert.InRange(npcs.Count(n => n.IsDestroyed), fewestRemoved, mostRemoved);
    }

    [Fact]
    public void Nothing_is_perceived_in_the_first_second_after_spawning_then_the_player_in_plain_view_is_taken()
    {
        using var scene = new NpcScene();
        scene.PlayerPosition = new Vector3(0f, 0f, 8f);
        // This NPC is not inert, so it looks by itself as frames run. With listenRange at 0 it
        // cannot take the player by hearing, which keeps target null until the test sets it.
        var ai = scene.Npc(Vector3.Zero, faction: 2, configure: a => { a.listenRange = 0f; a.shootRange = 0f; });
        scene.Seconds(1f);
        Assert.True(ai.spawnTime > 0f);
        Assert.Null(ai.target);
        Assert.False(ai.targetVisible);

        // The player is not the target yet either (a hostile NPC takes it only by hearing or a preset).
        ai.target = scene.PlayerObject.Transform;
        // Sight may come at whatever frame the NPC next looks, so this waits up to a second for
        // it; the assertion after it rejects a sighting earlier than one second after spawnTime.
        scene.Until(() => ai.targetVisible, 1f);
        Assert.True(scene.Now >= ai.spawnTime + 1f);
    }

    [Fact]
    public void A_hostile_NPC_hears_the_player_through_a_wall_within_listen_range_without_seeing_it()
    {
        using var scene = new NpcScene();
        scene.Wall(new Vector3(0f, 1.5f, 10f), new Vector3(20f, 3f, 0.3f));
        var ai = Watcher(scene);
        // 29 units from eye to chest: heard at the default range of 30.
        float chestHeight = 1.6f * 0.25f;
        // The height works out as 0.4 - 1.6 * 0.25 = 0, so the player stands on the floor and the
        // distance is purely the 29 units along z.
        scene.PlayerPosition = new Vector3(0f, 0.4f - chestHeight, 29f);
        ai.CanSeeTarget();
        Assert.True(ai.heardPlayer);
        Assert.Same(scene.PlayerObject.Transform, ai.target);
        Assert.False(ai.targetVisible);
        // timeout is a moment on the scene's clock, not a duration: hearing the player sets it six
        // seconds ahead.
        Assert.Equal(scene.Now + 6f, ai.timeout, 3);

        ai.targetVisible = true;   // hearing leaves the last sight result as it was
        ai.heardPlayer = false;
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);

        // Beyond the range nothing is heard.
        ai.heardPlayer = false;
        // Hearing filled target earlier, so it is cleared along with heardPlayer before the look
        // from 31 units, one beyond the range.
        ai.target = null;
        scene.PlayerPosition = new Vector3(0f, 0f, 31f);
        ai.CanSeeTarget();
        Assert.False(ai.heardPlayer);
    }

    public enum BehindCase { Plain, Heard, Attacked, Hunting, Timeout, Sprinting }

    [Theory]
    [InlineData(BehindCase.Plain, false)]
    [InlineData(BehindCase.Heard, true)]
    [InlineData(BehindCase.Attacked, true)]
    [InlineData(BehindCase.Hunting, true)]
    [InlineData(BehindCase.Timeout, true)]
    [InlineData(BehindCase.Sprinting, true)]
    public void A_player_behind_the_NPC_is_seen_only_in_the_exceptions(BehindCase situation, bool seen)
    {
        using var scene = new NpcScene();
        // If hearing were left on, a player 8 units away would set heardPlayer and turn every case
        // into Heard.
        var ai = Watcher(scene, configure: a => a.listenRange = 0f);
        scene.PlayerPosition = new Vector3(2f, 0f, -8f);   // about 166 degrees off the NPC's facing
        ai.target = scene.PlayerObject.Transform;
        ai.targetEyeHeight = 0.4f;
        // Each case switches on one exception and leaves the others alone; Plain matches no label
        // and so keeps the NPC as Watcher made it.
        switch (situation)
        {
            case BehindCase.Heard: ai.heardPlayer = true; break;
            case BehindCase.Attacked: ai.attackedTime = scene.Now - 1f; break;
            case BehindCase.Hunting: ai.huntPlayer = true; break;
            case BehindCase.Timeout: ai.timeout = scene.Now + 2f; break;
            case BehindCase.Sprinting: scene.Ground.sprintActive = true; break;
        }
        ai.CanSeeTarget();
        Assert.Equal(seen, ai.targetVisible);

        // Off to the side (90 degrees) is always in view.
        scene.PlayerPosition = new Vector3(8f, 0f, 0f);
        // For Plain this second look is the control: the same player is now seen, so the earlier
        // miss came from the angle and not from range or an obstacle.
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);
    }

    public enum SightCase { Clear, Wall, TooFar, FriendlyThroughPlayer, FriendlyPastPlayerToNpc }

    [Theory]
    [InlineData(SightCase.Clear, true)]
    [InlineData(SightCase.Wall, false)]
    [InlineData(SightCase.TooFar, false)]
    [InlineData(SightCase.FriendlyThroughPlayer, false)]
    [InlineData(SightCase.FriendlyPastPlayerToNpc, false)]
    public void Sight_is_blocked_by_walls_range_and_for_a_friendly_NPC_by_the_player(SightCase situation, bool seen)
    {
        using var scene = new NpcScene();
        bool friendly = situation is SightCase.FriendlyThroughPlayer or SightCase.FriendlyPastPlayerToNpc;
        var ai = Watcher(scene, faction: friendly ? 1 : 2, configure: a => a.listenRange = 0f);
        // 31 units is out of sight range while 10 is well inside it, so only TooFar fails on
        // distance.
        scene.PlayerPosition = new Vector3(0f, 0f, situation == SightCase.TooFar ? 31f : 10f);
        ai.target = scene.PlayerObject.Transform;
        ai.targetEyeHeight = 0.4f;
        if (situation == SightCase.Wall) scene.Wall(new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.3f));
        // The watcher's target becomes an NPC 20 units ahead with the player halfway along the
        // line, so the player is the only thing in the way. target and TargetAIComponent are set
        // together to name the same NPC.
        if (situation == SightCase.FriendlyPastPlayerToNpc)
        {
            var other = scene.Npc(new Vector3(0f, 0f, 20f), inert: true, faction: 2, name: "Other");
            scene.Frames(1);
            ai.target = other.Transform;
            ai.TargetAIComponent = other;
            ai.targetEyeHeight = 0.4f;
            scene.PlayerPosition = new Vector3(0f, 0f, 10f);
        }
        scene.Frames(2);   // static colliders move into place in the physics step
        ai.CanSeeTarget();
        Assert.Equal(seen, ai.targetVisible);
    }

    [Fact]
    public void A_friendly_NPC_never_takes_the_player_as_target_by_itself_and_enabling_resets_the_sight_layers()
    {
        using var scene = new NpcScene();
        var ai = Watcher(scene, faction: 1);
        // Five units straight ahead is a place where a hostile NPC would hear the player at the
        // default range, so the null target comes from the faction.
        scene.PlayerPosition = new Vector3(0f, 0f, 5f);
        ai.CanSeeTarget();
        Assert.Null(ai.target);
        Assert.False(ai.heardPlayer);

        // Puts a wrong value in first, so the mask asserted below can only have been written by
        // switching the object back on.
        ai.searchMask = 1;
        ai.SceneObject.SetActive(false);
        ai.SceneObject.SetActive(true);
        Assert.Equal(1059841, ai.searchMask);
    }
}
