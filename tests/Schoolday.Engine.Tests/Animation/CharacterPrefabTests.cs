/*
 * Loads characters from prefab files and checks that the animator, the figure and the bones end up
 * sharing one rig. The first test instantiates the shipped NPC prefabs and plays a walk on them;
 * the second builds a small content folder of its own and swings one thigh. Both go through
 * ContentLibrary, which resolves paths relative to its root, so the temporary folder has the same
 * "animation" and "prefabs" layout as the shipped content.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;
using Schoolday.Engine.Scenes;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.Animation;

/// <summary>Characters described by prefab files: the shipped NPC builds and the ways a file can give a figure its rig.</summary>
public class CharacterPrefabTests
{
    [Theory]
    [InlineData("Adult", FigureKind.Adult)]
    [InlineData("Child", FigureKind.Child)]
    [InlineData("Baby", FigureKind.Baby)]
    public void Npc_prefab_builds_its_figure_animates_it_in_place_and_knows_where_its_animation_came_from(string prefab, FigureKind kind)
    {
        var world = NewWorld();
        var content = new ContentLibrary(RepositoryContent.Root);
        // Placed away from the origin, so the position check at the end can tell staying put from
        // being reset to zero.
        var npc = content.Load<Prefab>(ContentLibrary.PrefabPath(prefab)).Instantiate(world, new Vector3(2f, 0f, 1f), Quaternion.Identity);

        var rig = npc.GetComponent<CharacterFigure>()!.Rig;
        Assert.NotNull(rig);
        // The hip height shows that the prefab picked the right build, since it is compared with
        // the proportions of the expected kind.
        Assert.Equal(FigureProportions.Of(kind).HipsHeight, rig!.Bone(HumanBone.Hips).LocalPosition.Y, 4);
        var animator = npc.GetComponent<Animator>()!;
        // The animator and the IK must hold the figure's own rig object; a second rig would pose
        // bones that nobody sees.
        Assert.Same(rig, animator.Rig);
        Assert.Same(rig, npc.GetComponent<FullBodyBipedIK>()!.Rig);
        Assert.Equal("animation/npc.controller.yaml", animator.Controller!.ContentPath);
        var walk = animator.Controller.States.Single(s => s.Name == "Walk").Clip!;
        Assert.Equal("animation/walk.clip.yaml", walk.ContentPath);
        // Shared with every other controller loaded through the same library.
        Assert.Same(walk, content.Load<AnimationClip>("animation/walk.clip.yaml"));

        animator.SetInteger("AnimState", 1);
        Run(world, 0.6f);
        Assert.Equal("Walk", animator.GetCurrentStateInfo(0).Name);
        // The leg has left its rest pose, so the walk really reaches the bones and is not just
        // named as the current state.
        Assert.NotEqual(rig.RestRotation(HumanBone.LeftUpperLeg), rig.Bone(HumanBone.LeftUpperLeg).LocalRotation);
        // Navigation agents move NPCs: the walk's root motion leaves the object where it was put.
        Assert.Equal(new Vector3(2f, 0f, 1f), npc.Transform.Position);
    }

    /// <summary>
    /// The Animator is listed before the CharacterFigure that provides the rig, so it cannot rely
    /// on finding one when it is itself created.
    /// </summary>
    private const string FigureAfterAnimator = """
        prefab: Rigged
        root:
          name: Rigged
          components:
            - { type: Animator, fields: { Controller: animation/swing.controller.yaml } }
            - { type: CharacterFigure, fields: { Proportions: Child } }
        """;

    /// <summary>
    /// Here no figure is generated: the rig has to find its bones among the child objects by name.
    /// Hips and a left leg are enough, so a file may leave out the other bones.
    /// </summary>
    private const string BonesSpelledOut = """
        prefab: Rigged
        root:
          name: Rigged
          components:
            - { type: HumanoidRig }
            - { type: Animator, fields: { Controller: animation/swing.controller.yaml } }
          children:
            - name: Hips
              position: [0, 0.9, 0]
              children:
                - name: LeftUpperLeg
                  position: [-0.1, -0.05, 0]
                  children:
                    - { name: LeftLowerLeg, position: [0, -0.4, 0] }
        """;

    [Theory]
    [InlineData(FigureAfterAnimator)]
    [InlineData(BonesSpelledOut)]
    public void Animator_finds_the_rig_of_a_file_whatever_order_its_components_are_listed_in(string prefabYaml)
    {
        string root = Directory.CreateTempSubdirectory("schoolday-rig-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "animation"));
        Directory.CreateDirectory(Path.Combine(root, "prefabs"));
        File.WriteAllText(Path.Combine(root, "animation", "swing.controller.yaml"), "states:\n  - { name: Swing, clip: swing }\n");
        // A single key gives the same pose at any time, so the result does not depend on how far
        // the six frames get.
        File.WriteAllText(Path.Combine(root, "animation", "swing.clip.yaml"), "length: 1\nloop: true\nkeys:\n  - { time: 0, bones: { LeftUpperLeg: [-40, 0, 0] } }\n");
        File.WriteAllText(Path.Combine(root, "prefabs", "Rigged.yaml"), prefabYaml);
        try
        {
            var world = NewWorld();
            var obj = new ContentLibrary(root).Load<Prefab>("prefabs/Rigged.yaml").Instantiate(world);
            Run(world, 0.1f);

            var rig = obj.GetComponent<Animator>()!.Rig;
            Assert.NotNull(rig);
            var thigh = rig!.Bone(HumanBone.LeftUpperLeg);
            Assert.Equal("LeftUpperLeg", thigh.SceneObject.Name);
            // The clip's rotation is applied on top of the bone's rest rotation, so the expected
            // value is rest times swing.
            var swung = rig.RestRotation(HumanBone.LeftUpperLeg) * GameMath.Euler(-40f, 0f, 0f);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // above 0.9999 allows about 1.6 degrees of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(swung, thigh.LocalRotation)) > 0.9999f, "the clip's thigh swing did not reach the bone");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
