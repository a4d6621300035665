/*
 * Checks the transform hierarchy and the rotation helpers against values worked out by hand. The
 * axes follow from the expected results: +Z is forward, +Y is up, and a yaw of 90 degrees turns
 * forward to +X. Positions are compared by distance and rotations by the angle between them, since
 * neither comes out exact in floating point.
 */
using System.Numerics;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Parenting_keeps_or_resets_world_placement()
    {
        using var world = new World();
        var parent = world.CreateObject("Parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = GameMath.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = world.CreateObject("Child").Transform;
        child.Position = new Vector3(10, 0, 4);

        child.SetParent(parent);
        Near(new Vector3(10, 0, 4), child.Position);
        // The child lies 4 along world Z from the parent. A parent turned by 90 degrees sees that
        // direction as its own -X, and its scale of 2 halves the distance, which gives -2.
        Near(new Vector3(-2, 0, 0), child.LocalPosition);
        Assert.True(GameMath.Angle(Quaternion.Identity, child.Rotation) < 0.01f);

        // Without keeping the placement, the local values stay as they are and are now read as
        // world values.
        child.SetParent(null, keepWorldPlacement: false);
        Near(new Vector3(-2, 0, 0), child.Position);
    }

    [Fact]
    public void Directions_and_points_convert_between_local_and_world_space()
    {
        using var world = new World();
        var t = world.CreateObject("T").Transform;
        t.SetPositionAndRotation(new Vector3(1, 2, 3), GameMath.Euler(0, 90, 0));

        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        // The local point one unit forward turns to +X and is then moved by the position: (1, 2,
        // 3) + (1, 0, 0).
        Near(new Vector3(2, 2, 3), t.TransformPoint(Vector3.UnitZ));
        Near(Vector3.UnitZ, t.InverseTransformPoint(new Vector3(2, 2, 3)));
        Near(Vector3.UnitZ, t.InverseTransformDirection(Vector3.UnitX));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 90)]
    [InlineData(90, 10, 0)]
    [InlineData(10, 270, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = GameMath.Euler(x, y, z);
        // Compares the rotations and not the angles, because different angle triples can describe
        // the same rotation. A pitch of 90 degrees, as in one row, is the case where yaw and roll
        // can't be told apart.
        var back = GameMath.Euler(GameMath.ToEuler(q));
        Assert.True(GameMath.Angle(q, back) < 0.05f, $"{GameMath.ToEuler(q)}");
    }

    [Fact]
    public void Look_rotation_points_forward_at_the_target_and_keeps_up()
    {
        var q = GameMath.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(45f, GameMath.ToEuler(q).Y, 2);
    }

    /// <summary>
    /// From 10 to 350 the plain difference is 340, and taking off a full turn leaves -20. Half a
    /// turn is equally short both ways, and the result is then +180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(-90, 90, 180)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, GameMath.DeltaAngle(from, to), 3);

    [Fact]
    public void Sibling_order_and_paths()
    {
        using var world = new World();
        var canvas = world.CreateObject("Canvas").Transform;
        var a = world.CreateObject("A", canvas).Transform;
        var b = world.CreateObject("B", canvas).Transform;
        world.CreateObject("Leaf", b);

        // A was created first, so moving it last swaps the two: B gets index 0 and A index 1.
        a.SetAsLastSibling();
        Assert.Equal(new[] { "B", "A" }, new[] { canvas.GetChild(0).SceneObject.Name, canvas.GetChild(1).SceneObject.Name });
        Assert.Equal(1, a.SiblingIndex);
        Assert.Equal("Canvas/B/Leaf", world.FindByPath("Canvas/B/Leaf")!.Path);
        Assert.Null(world.FindByPath("Canvas/C"));
        // B is already a child of the canvas, so this would make the hierarchy a loop.
        Assert.Throws<InvalidOperationException>(() => canvas.SetParent(b));
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        using var world = new World();
        var parent = world.CreateObject("P").Transform;
        var child = world.CreateObject("C", parent).Transform;
        child.LocalPosition = new Vector3(0, 1, 0);
        // Reading the position before the parent moves matters: it gives the child a world
        // position that the move must then make out of date.
        Near(new Vector3(0, 1, 0), child.Position);
        parent.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 1, 0), child.Position);
    }
}
