using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Game.Util;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Util;

public sealed class RouteFollowerTests
{
    // A walker on a kinematic body along a route of two 10 m legs: north, then east.
    private static (WorldFixture Game, RouteFollower Walker) Route(bool loop, float pause = 0f)
    {
        var game = new WorldFixture();
        var world = game.World;
        world.BeginBuild();
        var route = world.CreateObject("Route");
        Vector3[] points = [Vector3.Zero, new(0f, 0f, 10f), new(10f, 0f, 10f)];
        for (int i = 0; i < points.Length; i++) world.CreateObject("P" + i, route.Transform).Transform.Position = points[i];
        var walker = world.CreateObject("Walker");
        walker.AddComponent<CapsuleCollider>();
        walker.AddComponent<RigidBody>().IsKinematic = true;
        var follower = walker.AddComponent<RouteFollower>();
        (follower.Route, follower.Speed, follower.Loop, follower.PauseAtEnds, follower.LookAhead) = (route.Transform, 2f, loop, pause, 2f);
        world.EndBuild();
        game.Frames(1);
        return (game, follower);
    }

    [Fact]
    public void It_goes_the_route_turned_the_way_it_goes_waits_for_what_stands_ahead_and_goes_on_when_it_has_gone()
    {
        var (game, walker) = Route(loop: true);
        using var _ = game;
        game.Seconds(2.5);
        Assert.InRange(walker.Transform.Position.Z, 4.5f, 5.5f);
        Assert.Equal(1f, walker.Transform.Forward.Z, 2);

        // A box a metre and a half ahead: it stops short of it.
        var box = game.World.CreateObject("Box");
        box.Transform.Position = walker.Transform.Position + new Vector3(0f, 0.6f, 2.2f);
        box.AddComponent<BoxCollider>();
        game.Seconds(2);
        Assert.True(walker.Waiting);
        float stopped = walker.Transform.Position.Z;
        game.Seconds(1);
        Assert.Equal(stopped, walker.Transform.Position.Z, 3);
        Assert.True(box.Transform.Position.Z - stopped > 1f);

        box.Destroy();
        game.Seconds(3.5);
        Assert.False(walker.Waiting);
        Assert.Equal(10f, walker.Transform.Position.Z, 2);                          // round the corner, heading east
        Assert.Equal(1f, walker.Transform.Forward.X, 2);
    }

    [Theory]
    [InlineData(true, 0f, 12.0, 0f, 4f, 0f, 1f)]     // 24 m of a 20 m loop: in again at the start, 4 m up its first leg
    [InlineData(false, 2f, 11.5, 10f, 10f, -1f, 0f)] // out in 10 s, then stood at the end for its pause, turned back
    [InlineData(false, 2f, 13.0, 8f, 10f, -1f, 0f)]  // and a second later 2 m on the way back
    public void At_the_route_end_it_starts_again_or_turns_back_after_its_pause(bool loop, float pause, double seconds, float x, float z, float forwardX, float forwardZ)
    {
        var (game, walker) = Route(loop, pause);
        using var _ = game;
        game.Seconds(seconds);

        var p = walker.Transform.Position;
        Assert.Equal(x, p.X, 0.15f);
        Assert.Equal(z, p.Z, 0.15f);
        Assert.Equal(forwardX, walker.Transform.Forward.X, 0.02f);
        Assert.Equal(forwardZ, walker.Transform.Forward.Z, 0.02f);
    }
}
