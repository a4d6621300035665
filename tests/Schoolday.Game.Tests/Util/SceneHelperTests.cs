/*
 * Tests two scene helpers on small scenes built in code: a trail whose sprites hide and show in
 * waves, and a tool that adds or removes colliders below its object. The trail tests step time and
 * compare the whole row as a string; the collider test calls the tool directly and runs no frames.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Rendering;
using Schoolday.Game.Util;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Util;

public sealed class SceneHelperTests
{
    private static (WorldFixture Game, Trail Trail) TrailOf(int sprites)
    {
        var game = new WorldFixture();
        var world = game.World;
        world.BeginBuild();
        var root = world.CreateObject("Trail");
        for (int i = 0; i < sprites; i++) world.CreateObject("Step" + i, root.Transform).AddComponent<SpriteRenderer>();
        var trail = root.AddComponent<Trail>();
        world.EndBuild();
        game.Frames(1);
        return (game, trail);
    }

    /// <summary>
    /// One letter a sprite, in Pair order: h when its colour equals the trail's Alpha exactly, s
    /// for any other colour.
    /// </summary>
    private static string Hidden(Trail trail) => string.Concat(trail.Pair.Select(p => p.Color == trail.Alpha ? 'h' : 's'));

    [Fact]
    public void Waves_of_hidden_and_shown_sprites_march_along_a_long_trail()
    {
        var (game, trail) = TrailOf(20);
        using var _ = game;
        Assert.Equal(20, trail.Pair.Length);
        Assert.Equal("hsssssssssssssssssss", Hidden(trail));
        // The row moves on a sprite each half second: one is hidden at the start, and the seven
        // steps up to 3.5 s make eight. The step at 4 s hides the ninth and shows the first again.
        game.Seconds(3.95);
        Assert.Equal("hhhhhhhhssssssssssss", Hidden(trail));
        game.Seconds(0.1);
        Assert.Equal("shhhhhhhhsssssssssss", Hidden(trail));
        game.Seconds(3.9);
        Assert.Equal("sssssssshhhhhhhhssss", Hidden(trail));
        // Past 8 s, the sixteenth step, a second wave starts at the first sprite while the earlier
        // one covers indices 9 to 16.
        game.Seconds(0.1);
        Assert.Equal("hsssssssshhhhhhhhsss", Hidden(trail));
    }

    [Fact]
    public void A_trail_no_longer_than_the_next_round_hides_once_and_stays_hidden()
    {
        var (game, trail) = TrailOf(5);
        using var _ = game;
        // The fifth sprite hides at 2 s, before any wave could start showing them again at 4 s.
        game.Seconds(2.05);
        Assert.Equal("hhhhh", Hidden(trail));
        game.Seconds(10);
        Assert.Equal("hhhhh", Hidden(trail));
    }

    [Fact]
    public void Collider_generation_skips_objects_with_a_collider_and_the_tool_is_gone_after_one_run()
    {
        using var game = new WorldFixture();
        var world = game.World;
        var root = world.CreateObject("Room");
        world.CreateObject("Wall", root.Transform).AddComponent<MeshRenderer>();
        var table = world.CreateObject("Table", root.Transform);
        table.AddComponent<MeshRenderer>();
        table.AddComponent<BoxCollider>();
        var tool = root.AddComponent<GenerateColliders>();

        tool.GanerateColliders();

        Assert.NotNull(world.FindByPath("Room/Wall")!.GetComponent<MeshCollider>());
        Assert.Null(table.GetComponent<MeshCollider>());
        Assert.Equal(["Add MeshCollider To Object Named Wall"], game.Log.Messages().Where(m => m.StartsWith("Add MeshCollider", StringComparison.Ordinal)));
        Assert.Null(root.GetComponent<GenerateColliders>());

        var remover = root.AddComponent<GenerateColliders>();
        remover.RemoveColliders();
        // An empty list means the table's own BoxCollider went too, not just the generated
        // MeshCollider.
        var left = new List<Collider>();
        root.GetComponentsInChildren(left, includeInactive: true);
        Assert.Empty(left);
        Assert.Null(root.GetComponent<GenerateColliders>());
    }
}
