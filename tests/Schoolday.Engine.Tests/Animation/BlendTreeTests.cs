/*
 * Checks how a BlendTree shares weight among its motions, along one parameter and across a plane.
 * Tree builds one from bare points with the same dummy clip in each motion, and Weigh fills a
 * buffer that the test supplies.
 */
using System.Numerics;
using Schoolday.Engine.Animation;

namespace Schoolday.Engine.Tests.Animation;

public class BlendTreeTests
{
    private static readonly AnimationClip Clip = AnimationClip.Parse("length: 1\nkeys: [{ time: 0 }]\n", "c.clip.yaml");

    private static BlendTree Tree(bool twoD, params (float X, float Y)[] points) =>
        new(0, twoD ? 1 : -1, points.Select(p => new BlendMotion(Clip, new Vector2(p.X, p.Y))).ToArray());

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f)]
    [InlineData(2f, 0f, 0f, 1f)]
    public void One_parameter_blends_the_two_nearest_thresholds(float x, float idle, float walk, float run)
    {
        // Listed out of order on purpose: the tree sorts its thresholds.
        var tree = Tree(false, (1f, 0f), (0f, 0f), (0.5f, 0f));
        // Slots follow the sorted motions, so slot 0 belongs to the motion at 0 although it was
        // listed second. For x = 0.25, halfway from 0 to 0.5, slots 0 and 1 get 0.5 each.
        var weights = new float[3];
        tree.Weigh(x, 0f, weights);
        Assert.Equal([idle, walk, run], tree.Motions.Select((m, i) => weights[i]).ToArray());
    }

    [Fact]
    public void Two_parameters_give_full_weight_on_a_point_and_always_sum_to_one()
    {
        var tree = Tree(true, (0, 0), (-1, 0), (1, 0), (0, 0.5f), (-1, 0.5f), (1, 0.5f));
        var weights = new float[6];
        for (int i = 0; i < tree.Motions.Length; i++)
        {
            tree.Weigh(tree.Motions[i].Position.X, tree.Motions[i].Position.Y, weights);
            Assert.Equal(1f, weights[i], 5);
        }
        var random = new Random(3);
        for (int n = 0; n < 200; n++)
        {
            // x runs from -3 to 3 and y from -0.5 to 1.5, well past the outermost points, so
            // positions outside the layout are covered too.
            tree.Weigh(random.NextSingle() * 6 - 3, random.NextSingle() * 2 - 0.5f, weights);
            Assert.Equal(1f, weights.Sum(), 4);
            Assert.All(weights, w => Assert.InRange(w, 0f, 1f));
        }
        // Midway between (0, 0) in slot 0 and (0, 0.5) in slot 3.
        tree.Weigh(0f, 0.25f, weights);
        Assert.Equal(0.5f, weights[0], 4);
        Assert.Equal(0.5f, weights[3], 4);
    }
}
