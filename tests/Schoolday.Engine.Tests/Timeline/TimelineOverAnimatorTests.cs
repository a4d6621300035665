/*
 * Checks that a playing timeline's animation track decides a figure's bone rotations over its
 * Animator, even though the TimelinePlayer is added to the world before the figure. Three poses
 * are taken from one rig: from the state machine alone, from the timeline, and from the clip
 * sampled directly at the timeline's time. The last two must be equal and the first must differ.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.Tests.Scenes;
using Schoolday.Engine.Timeline;
using Schoolday.Packages.IK;
using Schoolday.Scripting;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.Timeline;

public sealed class TimelineOverAnimatorTests
{
    [Fact]
    public void A_timeline_poses_a_figure_over_its_state_machine_even_when_the_timeline_came_first()
    {
        using var fixture = new SceneFixture();
        // The timeline names the clip by a path inside the fixture's content folder, so the
        // repository's clip is copied there first.
        fixture.Write("animation/thinking.clip.yaml", File.ReadAllText(Path.Combine(RepositoryContent.Root, "animation", "thinking.clip.yaml")));
        fixture.Write("timelines/think.yaml", """
            scene: Stage
            duration: 5
            tracks:
              - kind: animation
                target: Player
                clips: [{ start: 0, end: 5, clip: animation/thinking.clip.yaml }]
            """);
        var content = new ContentLibrary(fixture.Content);
        var world = fixture.World;
        // The timeline's player (and so its system) is made before the animator.
        var director = world.CreateObject("Director").AddComponent<TimelinePlayer>();
        var player = CharacterFigures.CreatePlayer(world, Player);
        var animator = player.GetComponent<Animator>()!;
        var rig = player.GetComponent<CharacterFigure>()!.Rig!;
        Run(world, 0.5f);
        var stateMachinePose = Pose(rig);

        director.Play(content.Load<TimelineAsset>("timelines/think.yaml"));
        Run(world, 0.5f);
        var shown = Pose(rig);
        // Sampling overwrites the rig's rotations, so the shown pose has to be taken before this.
        // The clip starts at 0 on the timeline, so the timeline's time is also the time within the
        // clip.
        animator.SampleClip(content.Load<AnimationClip>("animation/thinking.clip.yaml"), (float)director.CurrentTime);

        Assert.Equal(Pose(rig), shown);
        // Without this the test could pass on a clip that looks just like the state machine's own
        // pose.
        Assert.NotEqual(stateMachinePose, shown);
    }

    /// <summary>
    /// Bones the rig lacks are skipped. The enum's order is the same on each call, so the arrays
    /// line up bone by bone.
    /// </summary>
    private static Quaternion[] Pose(HumanoidRig rig) =>
        Enum.GetValues<HumanBone>().Where(b => rig[b] is not null).Select(b => Round(rig[b]!.LocalRotation)).ToArray();

    /// <summary>
    /// Four decimals hide small float differences between the two ways of reaching a pose.
    /// </summary>
    private static Quaternion Round(Quaternion q) =>
        new(MathF.Round(q.X, 4), MathF.Round(q.Y, 4), MathF.Round(q.Z, 4), MathF.Round(q.W, 4));
}
