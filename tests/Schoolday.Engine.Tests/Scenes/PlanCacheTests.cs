using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

public sealed class PlanCacheTests
{
    private static ScenePlan Read(SceneFixture fixture, PlanCache cache) =>
        ScenePlan.Read(Path.Combine(fixture.Content, "scenes", "Good.yaml"), new ContentLibrary(fixture.Content) { PlanCache = cache });

    private static string Dump(SceneFixture fixture, ScenePlan plan)
    {
        using var world = new World(new WorldOptions { Seed = 1, ContentRoot = fixture.Content, Log = new EngineLog { Console = false } });
        world.GetSystem<SceneManager>().LoadNow(plan);
        return StateDump.ToJson(world);
    }

    [Fact]
    public void A_cached_plan_builds_the_same_scene_as_its_file()
    {
        using var fixture = new SceneFixture();
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));

        var fromFile = Read(fixture, cache);
        var fromCache = Read(fixture, cache);

        Assert.NotNull(fromFile.Source);
        Assert.Null(fromCache.Source);
        Assert.Equal(SceneFixture.Fixture("Good.dump.json"), Dump(fixture, fromCache));
    }

    [Theory]
    [InlineData("prefabs/Crate.yaml")]
    [InlineData("layers.yaml")]
    [InlineData("scenes/Good.yaml")]
    [InlineData("the cache file")]
    public void A_change_to_any_file_the_plan_was_made_from_or_to_the_cache_reads_the_scene_file_again(string changed)
    {
        using var fixture = new SceneFixture();
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));
        Read(fixture, cache);

        if (changed == "the cache file")
        {
            var file = Directory.GetFiles(cache.Folder).Single();
            var bytes = File.ReadAllBytes(file);
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
        }
        else
        {
            File.AppendAllText(Path.Combine(fixture.Content, changed), "\n# changed\n");
        }

        Assert.NotNull(Read(fixture, cache).Source);
    }

    [Fact]
    public void Nothing_is_written_while_the_cache_is_not_writable()
    {
        using var fixture = new SceneFixture();
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans")) { Writable = false };

        Read(fixture, cache);

        Assert.False(Directory.Exists(cache.Folder));
    }
}
