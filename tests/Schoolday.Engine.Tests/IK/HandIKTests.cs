/*
 * Checks hand effectors on animated adult figures, at full weight and at none. Figure starts an
 * action, lets it play for a second and hands back the world, rig and solver; the first test then
 * fixes a target in the world and compares the right hand with it after each frame. The second
 * builds its own pair of figures in one world and compares their bones.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.IK;

public class HandIKTests
{
    private static (World World, HumanoidRig Rig, FullBodyBipedIK Ik) Figure(string action)
    {
        var world = NewWorld();
        var npc = CharacterFigures.CreateNpc(world, "Mum", FigureKind.Adult, Npc);
        // Off the origin and turned, so a solver that mixed up local and world space would miss
        // the target.
        npc.Transform.Position = new Vector3(2f, 0f, -1f);
        npc.Transform.Rotation = GameMath.Euler(0, 30, 0);
        var animator = npc.GetComponent<Animator>()!;
        // The target is placed once in world space, so a figure carried along by its walk clip
        // would leave it behind.
        animator.ApplyRootMotion = false;
        Apply(animator, action);
        Run(world, 1f);
        return (world, npc.GetComponent<HumanoidRig>()!, npc.GetComponent<FullBodyBipedIK>()!);
    }

    [Theory]
    [InlineData("AnimState=0", 0.25f, 1.2f, 0.35f)]      // reaching forward from idle (straight arm)
    [InlineData("AnimState=1", 0f, 1.2f, 0.3f)]         // in front of the chest while walking
    [InlineData("Action=true, ActionType=20", 0.15f, 0.8f, 0.3f)]   // a keyboard while typing
    public void Hand_with_full_weight_reaches_its_target_and_takes_its_rotation(string action, float x, float y, float z)
    {
        var (world, rig, ik) = Figure(action);
        var target = world.CreateObject("Cup").Transform;
        // The row's offset is in the figure's own space; TransformPoint turns it into the world
        // position that the assertions use.
        target.Position = rig.Transform.TransformPoint(new Vector3(x, y, z));
        target.Rotation = GameMath.Euler(10, 70, -20);
        ik.RightHand.Target = target;
        ik.RightHand.PositionWeight = 1f;
        ik.RightHand.RotationWeight = 1f;

        // Checked after each frame because the clip keeps playing under the solver, so one good
        // frame would not prove the hand stays on target.
        for (int frame = 0; frame < 30; frame++)
        {
            world.RunFrame(Frame);
            Assert.True(Vector3.Distance(rig.Bone(HumanBone.RightHand).Position, target.Position) < 0.003f,
                $"hand {rig.Bone(HumanBone.RightHand).Position} target {target.Position}");
            Assert.True(GameMath.Angle(target.Rotation, rig.Bone(HumanBone.RightHand).Rotation) < 0.5f);
        }
    }

    [Fact]
    public void Zero_weight_leaves_the_animated_pose_untouched()
    {
        // Two figures play the same loop; only one has effectors, with targets but no weight.
        var world = NewWorld();
        HumanoidRig Talker(string name, bool withTargets)
        {
            var npc = CharacterFigures.CreateNpc(world, name, FigureKind.Adult, Npc);
            Apply(npc.GetComponent<Animator>()!, "Action=true, ActionType=14");
            var ik = npc.GetComponent<FullBodyBipedIK>()!;
            ik.Enabled = withTargets;
            if (withTargets)
            {
                var target = world.CreateObject(name + "Target").Transform;
                target.Position = new Vector3(0.3f, 1.3f, 0.4f);
                ik.LeftHand.Target = target;
                ik.RightHand.Target = target;
            }
            return npc.GetComponent<HumanoidRig>()!;
        }
        var solved = Talker("Solved", withTargets: true);
        var plain = Talker("Plain", withTargets: false);
        for (int frame = 0; frame < 40; frame++)
        {
            world.RunFrame(Frame);
            // Local rotations are compared without tolerance, so even a tiny correction by the
            // weightless solver fails the test.
            foreach (var bone in Enum.GetValues<HumanBone>())
                Assert.Equal(plain.Bone(bone).LocalRotation, solved.Bone(bone).LocalRotation);
        }
    }
}
