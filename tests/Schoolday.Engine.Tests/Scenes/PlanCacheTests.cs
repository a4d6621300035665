using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Scenes;

public sealed class PlanCacheTests
{
    /// <summary>
    /// Makes a new ContentLibrary on each call, so two reads share only the cache and the files on
    /// disk, not assets that an earlier library loaded.
    /// </summary>
    private static ScenePlan Read(SceneFixture fixture, PlanCache cache) =>
        ScenePlan.Read(Path.Combine(fixture.Content, "scenes", "Good.yaml"), new ContentLibrary(fixture.Content) { PlanCache = cache });

    private static string Dump(SceneFixture fixture, ScenePlan plan)
    {
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, ContentRoot = fixture.Content, Log = new EngineLog { Console = false } });
        world.GetSystem<SceneManager>().LoadNow(plan);
        return StateDump.ToJson(world);
    }

    [Fact]
    public void A_cached_plan_builds_the_same_scene_as_its_file()
    {
        using var fixture = new SceneFixture();
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));

        // The order matters: the first read finds an empty cache, parses the file and keeps the
        // plan, and the second finds that plan.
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
            // Single also checks that one read left exactly one file in the cache folder.
            var file = Directory.GetFiles(cache.Folder).Single();
            var bytes = File.ReadAllBytes(file);
            // Cuts the file in half, so it begins like a proper entry and ends too early.
            File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
        }
        else
        {
            // Appends a YAML comment: the bytes change but the parsed content doesn't, so a plan
            // is dropped even for an edit without meaning.
            File.AppendAllText(Path.Combine(fixture.Content, changed), "\n# changed\n");
        }

        Assert.NotNull(Read(fixture, cache).Source);
    }

    // A prefab the library read before its file was saved again goes into the plan as it was read:
    // the plan names those bytes, so the next start reads the new file instead of the old plan.
    [Fact]
    public void A_file_saved_after_it_was_read_but_before_the_plan_is_kept_is_a_miss_next_time()
    {
        using var fixture = new SceneFixture();
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));
        var content = new ContentLibrary(fixture.Content) { PlanCache = cache };
        content.Load<Prefab>("prefabs/Crate.yaml");
        File.AppendAllText(Path.Combine(fixture.Content, "prefabs", "Crate.yaml"), "\n# saved while the game ran\n");

        ScenePlan.Read(Path.Combine(fixture.Content, "scenes", "Good.yaml"), content);

        Assert.NotNull(Read(fixture, cache).Source);
    }

    // Files are hashed piece by piece: a change far past the first piece is a change too.
    [Fact]
    public void A_change_at_the_end_of_a_large_scene_file_reads_it_again()
    {
        using var fixture = new SceneFixture();
        var scene = Path.Combine(fixture.Content, "scenes", "Good.yaml");
        File.WriteAllText(scene, string.Concat(Enumerable.Repeat("# a long comment line to make the file large\n", 2000)) + File.ReadAllText(scene));
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));
        Read(fixture, cache);
        Assert.Null(Read(fixture, cache).Source);

        File.AppendAllText(scene, "#");

        Assert.NotNull(Read(fixture, cache).Source);
    }

    [Fact]
    public void A_plan_that_came_with_the_program_is_read_when_the_data_folder_has_none_and_a_damaged_one_is_not()
    {
        using var fixture = new SceneFixture();
        var shipped = new PlanCache(Path.Combine(fixture.Folder, "shipped"));
        Read(fixture, shipped);
        // The second argument is a folder to fall back on; the first, "plans", doesn't exist yet,
        // so the plan can only come from the shipped folder.
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"), shipped.Folder);

        var fromShipped = Read(fixture, cache);
        var file = Directory.GetFiles(shipped.Folder).Single();
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);
        // Must come before the next read. That read has to parse the scene file, and a writable
        // cache would then keep the plan and create the folder that is asserted below to be
        // absent.
        cache.Writable = false;
        var afterDamage = Read(fixture, cache);

        Assert.True(fromShipped.FromKeptPlan);
        Assert.Equal(SceneFixture.Fixture("Good.dump.json"), Dump(fixture, fromShipped));
        Assert.False(Directory.Exists(cache.Folder));
        Assert.False(afterDamage.FromKeptPlan);
    }

    // A damaged count (negative, or more items than the file holds) anywhere in the kept plan is a
    // damaged cache entry like any other: the scene file is read instead, nothing throws.
    [Theory]
    [InlineData(0xFF)]
    [InlineData(0x7F)]
    public void A_kept_plan_with_a_damaged_count_anywhere_reads_the_scene_file_again(byte damage)
    {
        using var fixture = new SceneFixture();
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));
        Read(fixture, cache);
        var file = Directory.GetFiles(cache.Folder).Single();
        var kept = File.ReadAllBytes(file);
        cache.Writable = false;

        // Tries every byte offset, not only multiples of four, so the test needs no knowledge of
        // where the format puts its counts. A file of 10 bytes would be damaged at offsets 0 to 6.
        for (int at = 0; at + 4 <= kept.Length; at++)
        {
            // Starts from the intact bytes each time, so that one damaged place is tested at a
            // time.
            var bytes = (byte[])kept.Clone();
            bytes.AsSpan(at, 4).Fill(0xFF);
            // Sets the highest byte of a little-endian 32-bit integer: FF FF FF FF reads as -1,
            // and FF FF FF 7F as 2147483647, more items than the file could hold.
            bytes[at + 3] = damage;
            File.WriteAllBytes(file, bytes);
            Assert.NotNull(Read(fixture, cache));
        }
    }

    // A scene of one animated walker with the controller the test wrote, read once so that its
    // plan is kept; reads it again on each call.
    private static Func<ScenePlan> KeptWalker(SceneFixture fixture)
    {
        fixture.Write("scenes/Walker.yaml", "scene: Walker\nobjects:\n  - name: Walker\n    components:\n      - type: Animator\n        fields: { Controller: animation/npc.controller.yaml }\n");
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));
        // The new library per call makes the controller and its clips load again from disk.
        ScenePlan Read() => ScenePlan.Read(Path.Combine(fixture.Content, "scenes", "Walker.yaml"), new ContentLibrary(fixture.Content) { PlanCache = cache });
        // Keeps the plan now, so a test must write the controller and clips it wants kept before
        // it calls KeptWalker.
        Read();
        return Read;
    }

    /// <summary>
    /// Expects the Animator to be the first component of the first root with Controller as its one
    /// field; Single and IsType fail the test if the scene is shaped otherwise.
    /// </summary>
    private static Schoolday.Engine.Animation.AnimatorController ControllerOf(ScenePlan plan) =>
        Assert.IsType<Schoolday.Engine.Animation.AnimatorController>(Assert.IsType<ConstantValue>(plan.Roots[0].Components[0].Fields.Single().Value).Value);

    // The files a kept plan's assets come from (a controller's clips) are parsed ahead on workers;
    // what they say when the plan is read again is what counts, errors included.
    [Fact]
    public void A_kept_plan_loads_its_assets_files_as_they_are_now()
    {
        using var fixture = new SceneFixture();
        fixture.Write("animation/walk.clip.yaml", "length: 1\nloop: true\nkeys:\n  - time: 0\n    bones: { Spine: [5, 0, 0] }\n");
        fixture.Write("animation/npc.controller.yaml", "defaultState: Walk\nstates:\n  - { name: Walk, clip: walk }\n");
        var read = KeptWalker(fixture);

        fixture.Write("animation/walk.clip.yaml", "length: 2\nloop: true\nkeys:\n  - time: 0\n    bones: { Spine: [5, 0, 0] }\n");
        var plan = read();
        // A null Source together with the new length of 2 shows both halves: the plan was the kept
        // one, yet the clip came from the file as it is now.
        Assert.Null(plan.Source);
        var controller = ControllerOf(plan);
        Assert.Equal(2f, controller.States.Single().Clip!.Length);

        // The list is never closed, so the YAML can't be parsed, and the error must name the
        // clip's file, not the scene that led to it.
        fixture.Write("animation/walk.clip.yaml", "length: [\n");
        var error = Assert.Throws<ContentException>(read);
        Assert.Contains(error.Errors, e => e.File == "content/animation/walk.clip.yaml");
    }

    // A controller that needed no clips when the plan was kept is built ahead on a worker; now it
    // names one, so it is built where the clip can be loaded.
    [Fact]
    public void An_asset_kept_as_needing_no_other_content_that_now_needs_some_still_loads_it()
    {
        using var fixture = new SceneFixture();
        fixture.Write("animation/npc.controller.yaml", "defaultState: Stand\nstates:\n  - { name: Stand }\n");
        var read = KeptWalker(fixture);

        fixture.Write("animation/walk.clip.yaml", "length: 3\nloop: true\nkeys:\n  - time: 0\n    bones: { Spine: [5, 0, 0] }\n");
        fixture.Write("animation/npc.controller.yaml", "defaultState: Walk\nstates:\n  - { name: Walk, clip: walk }\n");
        var plan = read();

        Assert.Null(plan.Source);
        var controller = ControllerOf(plan);
        // The kept state had no clip, so a length of 3 can only come from the clip written after
        // the plan was kept.
        Assert.Equal(3f, controller.States.Single().Clip!.Length);
    }

    [Fact]
    public void Nothing_is_written_while_the_cache_is_not_writable()
    {
        using var fixture = new SceneFixture();
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans")) { Writable = false };

        Read(fixture, cache);

        // The fixture doesn't create this folder, so its absence shows that the read made neither
        // a file nor a directory.
        Assert.False(Directory.Exists(cache.Folder));
    }
}
