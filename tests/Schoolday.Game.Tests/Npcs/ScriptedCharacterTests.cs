/*
 * Checks characters that are driven by script: queued actions, the triggers and hand poses that
 * step through them, a follower, and the drawing of waypoint routes. For actions, AnimationState
 * loads a queue into NPCStateManager and each ChangeState call moves one step on, with the result
 * read back from the animator's parameters. A step takes effect only after a short gap, so the
 * tests let scene time pass before reading it. The follower and route tests build their own
 * objects and read the agent's destination or the collected debug shapes.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.Navigation;
using Schoolday.Packages.IK;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Interaction;
using Schoolday.Game.Npcs;
using Schoolday.Game.Players;

namespace Schoolday.Game.Tests.Npcs;

public class ScriptedCharacterTests
{
    /// <summary>
    /// Sets isPlayer before the first frame runs, so start-up already sees it. The scene is handed
    /// over undisposed, which is why callers hold it in a using declaration.
    /// </summary>
    private static (NpcScene Scene, NPCStateManager Manager, Animator Animator) Character(bool isPlayer = true)
    {
        var scene = new NpcScene();
        var obj = scene.World.CreateObject("Mom");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = NpcScene.Controller;
        var manager = obj.AddComponent<NPCStateManager>();
        manager.isPlayer = isPlayer;
        scene.Frames(1);
        return (scene, manager, animator);
    }

    /// <summary>
    /// Reads both animator parameters as a pair, because ActionType says which action is meant and
    /// Action whether it is playing.
    /// </summary>
    private static (bool Action, Actions Type) Playing(Animator a) => (a.GetBool("Action"), (Actions)a.GetInteger("ActionType"));

    [Fact]
    public void ChangeState_steps_through_actions_and_stand_points_with_a_gap_between_actions()
    {
        var (scene, manager, animator) = Character();
        using var _ = scene;
        var spot = scene.World.CreateObject("Spot").Transform;
        spot.Position = new Vector3(3f, 0f, 2f);
        // Two actions but a single stand point: the first step moves the character to the spot,
        // the second has no place of its own. Loading the queue starts nothing until ChangeState
        // is called.
        manager.AnimationState(new NPCState { Actor = manager, actions = [Actions.Typing, Actions.Yawning], ActionPosition = [spot] });

        manager.ChangeState();
        scene.Seconds(0.1f);
        Assert.False(Playing(animator).Action);           // inside the 0.15 s gap
        scene.Seconds(0.1f);
        Assert.Equal((true, Actions.Typing), Playing(animator));
        Assert.Equal(spot.Position, manager.Transform.Position);
        // Root motion is on again once the step to the stand point has had a further second to
        // finish.
        scene.Seconds(1f);
        Assert.True(animator.ApplyRootMotion);

        // Moves the character off the spot, so that a second step wrongly reusing the first stand
        // point would show in the position.
        manager.Transform.Position = Vector3.Zero;
        manager.ChangeState();
        scene.Seconds(0.1f);
        Assert.False(Playing(animator).Action);
        scene.Seconds(0.1f);
        Assert.Equal((true, Actions.Yawning), Playing(animator));
        Assert.Equal(Vector3.Zero, manager.Transform.Position);   // no second stand point

        // The queue is used up, so this call only ends Yawning. The next one has nothing to start
        // either, and 0.3 s is twice the gap, long enough for a late action to show.
        manager.ChangeState();
        Assert.False(Playing(animator).Action);
        manager.ChangeState();
        scene.Seconds(0.3f);
        Assert.False(Playing(animator).Action);
    }

    [Fact]
    public void Asking_for_the_action_already_playing_does_not_blink()
    {
        var (scene, manager, animator) = Character(isPlayer: false);
        using var _ = scene;
        // A character with isPlayer false begins Thinking without being given a state, which
        // provides the action already playing.
        scene.Seconds(0.3f);
        Assert.Equal((true, Actions.Thinking), Playing(animator));
        manager.AnimationState(new NPCState { actions = [Actions.Thinking] });
        manager.ChangeState();
        // Read with no frame in between, because a blink would show as Action being false straight
        // after ChangeState.
        Assert.Equal((true, Actions.Thinking), Playing(animator));
    }

    [Fact]
    public void A_step_without_stand_point_abandons_an_earlier_move_and_leaves_root_motion_off()
    {
        var (scene, manager, animator) = Character();
        using var _ = scene;
        var spot = scene.World.CreateObject("Spot").Transform;
        spot.Position = new Vector3(3f, 0f, 2f);
        manager.AnimationState(new NPCState { actions = [Actions.Typing, Actions.Yawning], ActionPosition = [spot] });
        manager.ChangeState();
        // The next step arrives 0.5 s into the first. The stepping test finds root motion on 1.2 s
        // after its step, so the 2 s that follow here would be enough for a move still pending to
        // switch it on.
        scene.Seconds(0.5f);
        manager.ChangeState();
        scene.Seconds(2f);
        Assert.False(animator.ApplyRootMotion);
    }

    [Fact]
    public void A_trigger_loads_its_state_once_and_hand_poses_advance_and_end_the_action()
    {
        var (scene, manager, animator) = Character();
        using var _ = scene;
        var triggerObj = scene.World.CreateObject("Trigger");
        // The object stays inactive while its fields are filled, so enabling it sees the finished
        // settings. With InitOnEnable false, enabling alone does not load the state; that is left
        // to the first pose.
        triggerObj.SetActive(false);
        var trigger = triggerObj.AddComponent<NPCActionTrigger>();
        trigger.InitOnEnable = false;
        trigger.state = new NPCState { Actor = manager, actions = [Actions.Carrying, Actions.talking] };
        triggerObj.SetActive(true);

        var ik = manager.SceneObject.AddComponent<FullBodyBipedIK>();
        // The pose below sets only a right hand, so this weight must still be 0.7 after the pose
        // has been switched on and off.
        ik.LeftHand.PositionWeight = 0.7f;    // held by someone else
        var cup = scene.World.CreateObject("Cup").Transform;
        // The pose is a child of the character, and Body is never assigned here: StateIK has to
        // find the IK component on the character itself when enabled.
        var pose = scene.World.CreateObject("HoldCup", manager.Transform);
        pose.SetActive(false);
        var stateIk = pose.AddComponent<StateIK>();
        stateIk.RightHand = cup;
        stateIk.actionTrigger = trigger;

        pose.SetActive(true);
        Assert.Same(ik, stateIk.Body);
        Assert.Same(cup, ik.RightHand.Target);
        Assert.Equal((1f, 1f), (ik.RightHand.PositionWeight, ik.RightHand.RotationWeight));
        scene.Seconds(0.2f);
        Assert.Equal((true, Actions.Carrying), Playing(animator));

        // Switching the pose off releases the right hand and ends the action at once, with no
        // frame needed.
        pose.SetActive(false);
        Assert.Equal((0f, 0f), (ik.RightHand.PositionWeight, ik.RightHand.RotationWeight));
        Assert.Equal(0.7f, ik.LeftHand.PositionWeight);
        Assert.False(Playing(animator).Action);

        // Enabled again: the next queued action, not a reload of the first.
        pose.SetActive(true);
        scene.Seconds(0.2f);
        Assert.Equal((true, Actions.talking), Playing(animator));
    }

    [Fact]
    public void A_trigger_without_actor_logs_an_error()
    {
        using var scene = new NpcScene();
        var trigger = scene.World.CreateObject("Trigger").AddComponent<NPCActionTrigger>();
        trigger.TriggerAction();
        trigger.EndState();
        // Expects exactly one error from each of the two calls, each naming the component that is
        // missing.
        Assert.Equal(2, scene.World.Log.Since(0).Count(e => e.Level == LogLevel.Error && e.Message.Contains("NPCStateManager")));
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(3.1f, true)]
    public void The_follower_runs_only_when_the_player_is_more_than_three_units_away(float distance, bool runs)
    {
        using var scene = new NpcScene();
        var obj = scene.World.CreateObject("Dog");
        var animator = obj.AddComponent<Animator>();
        animator.Controller = NpcScene.Controller;
        var agent = obj.AddComponent<NavAgent>();
        var follower = obj.AddComponent<_FollowerAI>();
        follower.playerTarget = scene.PlayerObject.Transform;
        // Starts the player 10 units off so the agent has a goal before the distance is tested; a
        // follower that stays put must leave that goal unchanged.
        scene.PlayerPosition = new Vector3(0f, 0f, 10f);
        scene.Frames(2);
        var firstGoal = agent.Destination;
        // Measured from where the dog stands now, as the first frames may have moved it. Exactly 3
        // still counts as near and 3.1 does not.
        scene.PlayerPosition = obj.Transform.Position + new Vector3(distance, 0f, 0f);
        scene.Frames(1);
        Assert.Equal(runs, animator.GetBool("run"));
        if (runs) Assert.True(Vector3.Distance(agent.Destination, scene.PlayerPosition) < 0.5f);
        else Assert.Equal(firstGoal, agent.Destination);
    }

    // Close to the player the follower waits where she stands, unless that is in the camera's
    // line to the player: then she steps to the player's side, out of the shot.
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(1.5f, false)]
    public void A_follower_standing_in_the_cameras_line_to_the_player_steps_aside(float across, bool stepsAside)
    {
        using var scene = new NpcScene();
        var camera = scene.World.CreateObject("Camera");
        // The camera, at z = -4, looks along x = 0 to the player at the origin, and the follower
        // stands between them at z = -1.5. At 0.2 across she is in the shot, at 1.5 she is clear
        // of it.
        camera.Transform.Position = new Vector3(0f, 1.5f, -4f);
        var manager = scene.World.CreateObject("Managers").AddComponent<CameraManager>();
        manager.GamePlayCamera = camera.AddComponent<Camera>();
        var obj = scene.World.CreateObject("Lily");
        obj.Transform.Position = new Vector3(across, 0f, -1.5f);
        obj.AddComponent<Animator>().Controller = NpcScene.Controller;
        var agent = obj.AddComponent<NavAgent>();
        obj.AddComponent<_FollowerAI>().playerTarget = scene.PlayerObject.Transform;
        scene.PlayerPosition = Vector3.Zero;
        scene.Frames(2);

        // When she should stay, a goal at her own feet and a goal never set (still default) both
        // count as staying.
        Vector3 goal = agent.Destination;
        if (stepsAside) Assert.True(MathF.Abs(goal.X) > _FollowerAI.ShotClearance && MathF.Abs(goal.Z) < 0.5f, $"she goes to {goal}, not beside the player");
        else Assert.True(Vector3.Distance(goal, obj.Transform.Position) < 0.5f || goal == default, $"she walks off to {goal}");
    }

    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 3, 2)]
    public void The_waypoint_generator_draws_a_sphere_per_point_and_closes_routes_of_three_or_more(int points, int routeLines, int closingLines)
    {
        using var scene = new NpcScene();
        var generator = scene.World.CreateObject("Route").AddComponent<WayPointGenerator>();
        for (int i = 0; i < points; i++) generator.waypoints.Add(scene.World.CreateObject("W" + i).Transform);
        // Only the end points get set places, so direction tells the lines apart: the route
        // arrives at (9, 0, 0), while closing lines run from there back to the origin. Four points
        // give 3 route lines and 2 closing ones, 5 in all.
        generator.waypoints[0]!.Position = Vector3.Zero;
        generator.waypoints[^1]!.Position = new Vector3(9f, 0f, 0f);
        var lines = scene.World.GetSystem<DebugLines>();
        // Gathers the shapes directly, without running a frame.
        lines.Collect();
        Assert.Equal(points, lines.Shapes.Count(s => s.IsSphere));
        var drawn = lines.Shapes.Where(s => !s.IsSphere).ToList();
        Assert.Equal(routeLines + closingLines, drawn.Count);
        Assert.Equal(closingLines, drawn.Count(s => s.From == new Vector3(9f, 0f, 0f) && s.To == Vector3.Zero));
    }
}
