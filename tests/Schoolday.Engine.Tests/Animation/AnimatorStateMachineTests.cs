/*
 * Checks how the animator moves between states and what it does to the object it sits on. Most
 * tests build a figure through Character, set parameters and run the world for a fixed time, since
 * transitions advance with frames; Play and damped floats act at once and are read without running
 * any. The shipped controllers supply the states, except for the trigger test, which writes its
 * own small controller. Later tests cover swapping controllers and who receives root motion.
 */
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// The animator belongs to the returned world, and its state advances when that world is run.
    /// </summary>
    private static (World World, Animator Animator) Character(AnimatorController controller, FigureKind kind = FigureKind.Adult)
    {
        var world = NewWorld();
        var obj = CharacterFigures.CreateNpc(world, "Npc", kind, controller);
        var animator = obj.GetComponent<Animator>()!;
        return (world, animator);
    }

    /// <summary>
    /// Two cases show precedence: crouching wins over a full Forward, and ActionType does nothing
    /// while Action is off. Forward at 0.5 is still Grounded, and at 1 it is GroundedRun.
    /// </summary>
    [Theory]
    [InlineData("", "Grounded")]
    [InlineData("Forward=0.5", "Grounded")]
    [InlineData("Forward=1", "GroundedRun")]
    [InlineData("Crouch=true", "Crouching")]
    [InlineData("Forward=1, Crouch=true", "Crouching")]
    [InlineData("OnGround=false", "Airborne")]
    [InlineData("Action=true, ActionType=0", "Thinking")]
    [InlineData("Action=true, ActionType=20", "Typing")]
    [InlineData("Action=true, ActionType=39", "Yawning")]
    [InlineData("ActionType=20", "Grounded")]
    public void PlayerParametersSelectTheDocumentedState(string settings, string expected)
    {
        var (world, animator) = Character(Player);
        Apply(animator, settings);
        Run(world, 1f);
        Assert.Equal(expected, animator.GetCurrentStateInfo(0).Name);
    }

    /// <summary>
    /// The run flag selects Run by itself and also wins over AnimState=1, which alone would give
    /// Walk.
    /// </summary>
    [Theory]
    [InlineData("AnimState=0", "Idle")]
    [InlineData("AnimState=1", "Walk")]
    [InlineData("AnimState=2", "Run")]
    [InlineData("run=true", "Run")]
    [InlineData("AnimState=1, run=true", "Run")]
    [InlineData("Action=true, ActionType=25", "BabySleeping")]
    public void NpcParametersSelectTheDocumentedState(string settings, string expected)
    {
        var (world, animator) = Character(Npc);
        Apply(animator, settings);
        Run(world, 1f);
        Assert.Equal(expected, animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Jump_goes_airborne_then_lands_and_returns_to_grounded_after_the_landing()
    {
        var (world, animator) = Character(Player);
        animator.SetBool("OnGround", false);
        Run(world, 0.5f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Airborne"));
        animator.SetBool("OnGround", true);
        // Land is a passing state, so it is looked for after 9 frames; 36 more frames let it
        // finish and hand over to Grounded.
        Run(world, 0.15f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Land"));
        Run(world, 0.6f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Grounded"));
    }

    [Fact]
    public void Action_loop_keeps_playing_and_switching_goes_through_action_off()
    {
        var (world, animator) = Character(Npc);
        Apply(animator, "Action=true, ActionType=20");
        Run(world, 2f);
        var typing = animator.GetCurrentStateInfo(0);
        Assert.True(typing.IsName("Typing"));
        // NormalizedTime counts loops played, so it passes 2 only if the state is left running. A
        // transition that kept re-entering Typing would hold it near 0.
        Assert.True(typing.NormalizedTime > 2f, "the any-state transition must not restart the loop it leads to");

        animator.SetBool("Action", false);
        Run(world, 0.5f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Apply(animator, "Action=true, ActionType=23");
        Run(world, 0.5f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Crying"));
    }

    [Fact]
    public void Trigger_fires_one_transition_and_is_consumed()
    {
        // With durations of 0 a switch is complete within one frame, which lets the test look
        // after a single frame. The way back has no condition and waits for half of Waving to
        // pass.
        string path = WriteFixture("""
            parameters: { Wave: trigger }
            states:
              - { name: Rest }
              - { name: Waving }
            transitions:
              - { from: Rest, to: Waving, when: [Wave], duration: 0 }
              - { from: Waving, to: Rest, exitTime: 0.5, duration: 0 }
            """);
        var world = NewWorld();
        // A plain object without a figure or rig is enough to run the states.
        var animator = world.CreateObject("Box").AddComponent<Animator>();
        animator.Controller = AnimatorController.FromFile(path);
        animator.SetTrigger("Wave");
        world.RunFrame(Frame);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Waving"));
        // A trigger can be read as a bool, and false here means the transition used it up. If it
        // stayed set, Rest would lead straight back to Waving.
        Assert.False(animator.GetBool("Wave"));
        Run(world, 1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Rest"));
    }

    [Fact]
    public void Play_switches_at_once_and_an_unknown_state_is_reported_not_played()
    {
        var (world, animator) = Character(Player);
        animator.Play("Sleeping");
        // No frame has run since Play, so the switch cannot be waiting for the next update.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Sleeping"));
        animator.Play("Sleepwalking");
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Sleeping"));
        Assert.True(world.Log.Contains("no state 'Sleepwalking'"));
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(20)]
    public void Damped_float_reaches_63_percent_of_a_step_after_one_damp_time(int framesPerSecond)
    {
        // The damped overload is given its own time step, so the world is not needed and no frame
        // is run.
        var (_, animator) = Character(Player);
        const float dampTime = 0.1f;
        float dt = 1f / framesPerSecond;
        int calls = (int)MathF.Round(dampTime / dt);
        for (int i = 0; i < calls; i++) animator.SetFloat("Forward", 1f, dampTime, dt);
        // Uses the time really stepped, not dampTime: at 144 frames per second 0.1 s rounds to 14
        // calls, or 0.0972 s, giving 0.622, while 60 and 20 give 0.632. Plain blending by dt /
        // dampTime would reach 0.75 at 20 frames per second and fail.
        float expected = 1f - MathF.Exp(-calls * dt / dampTime);
        Assert.InRange(animator.GetFloat("Forward"), 0.6f, 0.66f);
        Assert.Equal(expected, animator.GetFloat("Forward"), 3);
    }

    [Fact]
    public void Removing_the_controller_freezes_the_pose_and_restoring_resumes_where_it_was()
    {
        var (world, animator) = Character(Player);
        animator.SetFloat("Forward", 1f);
        Run(world, 1f);
        var before = animator.GetCurrentStateInfo(0);
        var leg = animator.Rig!.Bone(HumanBone.LeftUpperLeg);
        var frozenLeg = leg.LocalRotation;
        var position = animator.Transform.Position;

        var saved = animator.Controller;
        // Taking the controller away stops posing and root motion, but the animator keeps its
        // place in the states and still accepts parameter writes.
        animator.Controller = null;
        animator.SetFloat("Forward", 0.2f);   // the motor keeps writing during a cutscene
        Run(world, 0.5f);
        Assert.Equal(frozenLeg, leg.LocalRotation);
        Assert.Equal(position, animator.Transform.Position);

        animator.Controller = saved;
        var resumed = animator.GetCurrentStateInfo(0);
        Assert.True(resumed.IsName("GroundedRun"));
        // Exact equality holds because the half second without a controller must not count as
        // played time.
        Assert.Equal(before.NormalizedTime, resumed.NormalizedTime);
        Assert.Equal(0.2f, animator.GetFloat("Forward"));
        // The 0.2 written during the pause now takes effect and brings the run back to Grounded.
        Run(world, 1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Grounded"));
    }

    [Fact]
    public void Another_controller_starts_from_its_default_state()
    {
        var (world, animator) = Character(Npc);
        animator.SetInteger("AnimState", 2);
        Run(world, 1f);
        // Passing through a different controller discards state and parameters, even though no
        // frame runs in between and the first controller returns. Setting null, as in the test
        // above, keeps them.
        animator.Controller = Player;
        animator.Controller = Npc;
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.Equal(0, animator.GetInteger("AnimState"));
    }

    [Theory]
    [InlineData(FigureKind.Adult)]
    [InlineData(FigureKind.Child)]
    public void Walk_root_motion_moves_the_character_at_the_authored_speed(FigureKind kind)
    {
        var (world, animator) = Character(Npc, kind);
        // Turned to face +X, so the test fails if root motion ignores the object's rotation and
        // moves along world Z.
        animator.Transform.Rotation = GameMath.Euler(0, 90, 0);
        animator.SetInteger("AnimState", 1);
        // The first second is spent getting into Walk; measuring starts after it, so the blend
        // does not lower the average.
        Run(world, 1f);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Walk"));
        var start = animator.Transform.Position;
        Run(world, 2f);
        var moved = animator.Transform.Position - start;
        // 1.4 m/s is scaled by the rig's MotionScale, so figures of other sizes cover ground in
        // proportion. The distance is divided by the 2 s measured.
        float expected = 1.4f * animator.Rig!.MotionScale;
        Assert.Equal(expected, moved.X / 2f, 2);
        Assert.Equal(0f, moved.Z, 3);
        Assert.Equal(0f, moved.Y, 3);
    }

    /// <summary>
    /// Adds up the root motion offered to it and does not apply it, so the object should stay still
    /// while Travelled grows.
    /// </summary>
    private sealed class MoveRecorder : Behaviour, IAnimatorMoveReceiver
    {
        public float Travelled;
        public int Calls;

        public void OnAnimatorMove(Animator animator)
        {
            Calls++;
            Travelled += animator.DeltaPosition.Z;
        }
    }

    [Fact]
    public void Root_motion_goes_to_the_receiver_instead_of_moving_the_object()
    {
        var (world, animator) = Character(Npc);
        var recorder = animator.SceneObject.AddComponent<MoveRecorder>();
        animator.SetInteger("AnimState", 2);
        Run(world, 1f);
        // One call per frame: one second is 60 frames, including those spent blending from Idle to
        // Run.
        Assert.Equal(60, recorder.Calls);
        Assert.True(recorder.Travelled > 2f);
        Assert.Equal(0f, animator.Transform.Position.Z);

        // A disabled receiver no longer takes the motion, so the animator moves the object itself
        // again.
        recorder.Enabled = false;
        Run(world, 0.5f);
        Assert.True(animator.Transform.Position.Z > 1f);
    }

    [Fact]
    public void Unknown_parameter_is_reported_once_and_ignored()
    {
        var (world, animator) = Character(Player);
        for (int i = 0; i < 10; i++) animator.SetFloat("Speed", 1f);
        // Ten writes leave one message, so a script that writes a wrong name every frame does not
        // flood the log.
        Assert.Single(world.Log.Messages(), m => m.Contains("parameter 'Speed' does not exist", StringComparison.Ordinal));
        Assert.Equal(0f, animator.GetFloat("Speed"));
    }
}
