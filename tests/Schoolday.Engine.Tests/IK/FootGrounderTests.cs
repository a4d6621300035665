/*
 * Stands a player at rest on ground that is higher under one foot than the other and checks the
 * height at which each ankle settles. Step answers the grounder's ground queries, and the test
 * compares the rig's foot bones with the child figure's resting ankle height.
 */
using System.Numerics;
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Packages.IK;
using static Schoolday.Engine.Tests.Animation.AnimationTestKit;

namespace Schoolday.Engine.Tests.IK;

public class FootGrounderTests
{
    /// <summary>A floor with a raised step where x is below zero.</summary>
    private sealed class Step(float height) : IGroundHeightProvider
    {
        public bool TryFindGround(Vector3 from, float maxDistance, out float groundHeight, out Vector3 normal)
        {
            // The out values are set even when the ground lies beyond maxDistance and the result
            // is false.
            groundHeight = from.X < 0f ? height : 0f;
            normal = Vector3.UnitY;
            return from.Y - groundHeight <= maxDistance;
        }
    }

    [Theory]
    [InlineData(0.12f, true)]
    [InlineData(-0.1f, true)]
    [InlineData(0.12f, false)]
    public void Feet_follow_a_step_under_them_only_while_the_grounder_is_enabled(float stepHeight, bool enabled)
    {
        var world = NewWorld();
        var player = CharacterFigures.CreatePlayer(world, Player);
        var rig = player.GetComponent<HumanoidRig>()!;
        var grounder = player.GetComponent<FootGrounder>()!;
        grounder.Ground = new Step(stepHeight);
        grounder.Enabled = enabled;
        float restAnkle = FigureProportions.Child.AnkleHeight;

        Run(world, 0.5f);
        float left = rig.Bone(HumanBone.LeftFoot).Position.Y;
        float right = rig.Bone(HumanBone.RightFoot).Position.Y;
        // Only the left foot is over the step: at 0.12 its ankle should rise by 0.12, or stay at
        // rest height with the grounder off.
        float expectedLeft = enabled ? restAnkle + stepHeight : restAnkle;
        Assert.Equal(expectedLeft, left, 2);
        Assert.Equal(restAnkle, right, 2);
    }
}
