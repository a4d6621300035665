/*
 * Tests that a damaged or planted plan file never changes the scene a player gets. A first Read
 * parses the scene file and keeps its plan in the cache folder; a test then alters that file and
 * reads again, expecting one miss, one log message and a good plan kept in its place. The planted
 * cases change the plan object and let the cache write it, while the disk cases edit bytes. The
 * last test calls TryRead itself with writing turned off, so nothing repairs the file between its
 * rounds.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Scenes;

// A kept plan is a file in the player's data folder: whatever it holds, it gives the scene its
// file gives, or it is a miss that is logged once and kept again from the scene file.
public sealed class KeptPlanDamageTests
{
    private static string ScenePath(SceneFixture fixture, string name = "Good") => Path.Combine(fixture.Content, "scenes", name + ".yaml");

    /// <summary>
    /// Each call makes a new ContentLibrary, so only the cache and its files carry over from one
    /// read to the next.
    /// </summary>
    private static ScenePlan Read(SceneFixture fixture, PlanCache cache, string name = "Good") =>
        ScenePlan.Read(ScenePath(fixture, name), new ContentLibrary(fixture.Content) { PlanCache = cache });

    /// <summary>
    /// The plan is loaded into a world of its own with a fixed seed, so that the JSON can be
    /// compared with the committed dump.
    /// </summary>
    private static string Dump(SceneFixture fixture, ScenePlan plan)
    {
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, ContentRoot = fixture.Content, Log = new EngineLog { Console = false } });
        world.GetSystem<SceneManager>().LoadNow(plan);
        return StateDump.ToJson(world);
    }

    private static ObjectPlan At(ScenePlan plan, string path) => plan.FindObject(path)!;

    private static ComponentPlan Activity(ScenePlan plan) => At(plan, "Activities/WakeUp").Components.Single(c => c.Type.Name == "Activity");

    // Replaces the first entry of the activity's OnInit hook (NextActivityLoad on the managers).
    private static void Entry(ScenePlan plan, Func<HookEntryPlan, HookEntryPlan> change)
    {
        var component = Activity(plan);
        int at = component.Fields.FindIndex(f => f.Member.Name == "OnInit");
        var hook = (HookValue)component.Fields[at].Value;
        // ToArray makes a copy, so the plan changes only when the new HookValue is put in below;
        // the hook must have at least one entry.
        var entries = hook.Entries.ToArray();
        entries[0] = change(entries[0]);
        // Fields holds tuples, which are values, so the whole pair is replaced and its member
        // kept.
        component.Fields[at] = (component.Fields[at].Member, new HookValue(hook.HookType, entries));
    }

    // Each case changes a plan read from its file the way a planted file could, and keeps it.
    private static readonly Dictionary<string, Action<ScenePlan>> Plantings = new()
    {
        ["a layer out of range"] = plan => At(plan, "Managers").Layer = 40,
        ["a Transform listed as a component"] = plan => At(plan, "Managers").Components.Add(new ComponentPlan(typeof(Transform))),
        ["a component without a field every scene must set"] = plan => At(plan, "Managers").Components.Add(new ComponentPlan(typeof(Lamp))),
        ["a position beyond any level"] = plan => At(plan, "Activities").Position = new Vector3(0, 1e30f, 0),
        ["a position that is not a number"] = plan => At(plan, "Activities").Position = new Vector3(float.NaN, 0, 0),
        ["a zero rotation"] = plan => At(plan, "Activities").Rotation = default,
        ["an infinite field"] = plan =>
        {
            var component = Activity(plan);
            int at = component.Fields.FindIndex(f => f.Member.Name == "Delay");
            // The value still has the type float, so a type check alone would let it through.
            component.Fields[at] = (component.Fields[at].Member, new ConstantValue(float.PositiveInfinity));
        },
        ["a hook mode byte out of range"] = plan => Entry(plan, e => new HookEntryPlan(e.Target, e.ComponentType, e.Member, e.Method, (HookArgument)7, null)),
        ["a hook mode that does not fit its method"] = plan => Entry(plan, e => new HookEntryPlan(e.Target, e.ComponentType, e.Member, e.Method, HookArgument.Passed, null)),
        ["a getter as a hook target"] = plan => Entry(plan, e =>
            new HookEntryPlan(e.Target, null, "get_Name", HookMethod.Of<SceneObject>("get_Name", o => _ = o.Name), HookArgument.None, null)),
        ["a component paired with an object that has none"] = plan => Entry(plan, e =>
            new HookEntryPlan(At(plan, "Activities/WakeUp/Door"), e.ComponentType, e.Member, e.Method, e.Mode, null)),
        ["a method of another type than the entry's owner"] = plan => Entry(plan, e =>
            new HookEntryPlan(e.Target, e.ComponentType, nameof(World.Dispose), HookMethod.Of<World>(nameof(World.Dispose), w => w.Dispose()), HookArgument.None, null)),
        ["an object chain deeper than a scene file can nest"] = plan =>
        {
            var parent = At(plan, "Managers");
            // Each link becomes the parent of the next, so the 5,000 objects add depth and not
            // width.
            for (int i = 0; i < 5_000; i++)
            {
                var child = new ObjectPlan("Link", parent);
                parent.Children.Add(child);
                parent = child;
            }
        },
    };

    /// <summary>
    /// Only the names go to xUnit, which can show and serialize strings but not delegates; the test
    /// looks the action up by name.
    /// </summary>
    public static TheoryData<string> PlantingNames => new(Plantings.Keys);

    [Theory]
    [MemberData(nameof(PlantingNames))]
    public void A_planted_plan_that_no_scene_file_could_give_is_a_miss_logged_once_and_kept_again(string planting)
    {
        using var fixture = new SceneFixture();
        var log = new EngineLog { Console = false };
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));
        cache.ReportTo(log);
        // This read also keeps a good plan, which the write below replaces with the changed one.
        var plan = Read(fixture, cache);
        Plantings[planting](plan);
        // The cache's own writer produces the file, so its frame is in order and only a check of
        // the contents can refuse it.
        cache.Write(plan, new ContentLibrary(fixture.Content));

        // The order of the three reads matters: the first meets the damage and keeps a new plan,
        // the second uses that plan, and the third shows that it lasts.
        var damaged = Read(fixture, cache);
        var again = Read(fixture, cache);
        var third = Read(fixture, cache);

        Assert.False(damaged.FromKeptPlan);
        Assert.True(again.FromKeptPlan);
        Assert.True(third.FromKeptPlan);
        // Single fails on no message as well as on two, so the damage must be reported, and only
        // by the first read.
        Assert.Single(log.Messages(), m => m.Contains("is damaged", StringComparison.Ordinal));
        Assert.Equal(SceneFixture.Fixture("Good.dump.json"), Dump(fixture, again));
    }

    [Theory]
    [InlineData("the plan of another scene")]
    [InlineData("trailing bytes")]
    [InlineData("a checksum that does not match")]
    public void A_plan_file_moved_extended_or_changed_on_disk_is_a_miss_logged_once(string damage)
    {
        using var fixture = new SceneFixture();
        // Its only object, Lone, tells this scene from Good, whose first root is Managers.
        fixture.Write("scenes/Other.yaml", "scene: Other\nobjects:\n  - name: Lone\n");
        var log = new EngineLog { Console = false };
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));
        cache.ReportTo(log);
        Read(fixture, cache);
        // Both plans must exist before the damage is done, because one case copies the first over
        // the second.
        Read(fixture, cache, "Other");
        var good = Directory.GetFiles(cache.Folder, "Good-*").Single();
        var other = Directory.GetFiles(cache.Folder, "Other-*").Single();
        var bytes = File.ReadAllBytes(good);
        switch (damage)
        {
            case "the plan of another scene":
                // The copied file is whole and its checksum fits, so only a check of which scene
                // it belongs to can refuse it.
                File.Copy(good, other, overwrite: true);
                break;
            case "trailing bytes":
                // Frame wraps the longer body with a checksum that fits, so the refusal has to
                // come from the three bytes left over after decoding.
                File.WriteAllBytes(good, PlanCache.Frame([.. bytes.AsSpan(PlanCache.BodyStart), 1, 2, 3]));
                break;
            default:
                // The last byte belongs to the body and the checksum is left as it was, so the two
                // no longer agree.
                bytes[^1] ^= 1;
                File.WriteAllBytes(good, bytes);
                break;
        }
        // The copy damages Other's plan and the remaining cases damage Good's, so the scene read
        // must follow the case.
        var scene = damage == "the plan of another scene" ? "Other" : "Good";

        var first = Read(fixture, cache, scene);
        var second = Read(fixture, cache, scene);

        Assert.False(first.FromKeptPlan);
        Assert.True(second.FromKeptPlan);
        Assert.Equal(scene == "Other" ? "Lone" : "Managers", second.Roots[0].Name);
        Assert.Single(log.Messages(), m => m.Contains("is damaged", StringComparison.Ordinal));
    }

    // Every single-bit change anywhere in the body, with the checksum made to fit, is either
    // refused or decodes to a plan that builds: nothing throws, nothing is believed blindly.
    [Fact]
    public void A_bit_flipped_anywhere_under_a_fitting_checksum_gives_no_plan_or_one_that_builds()
    {
        using var fixture = new SceneFixture();
        var cache = new PlanCache(Path.Combine(fixture.Folder, "plans"));
        Read(fixture, cache);
        // Writing is turned off only after the read above has kept the plan that the loop needs.
        cache.Writable = false;
        var file = Directory.GetFiles(cache.Folder).Single();
        var body = File.ReadAllBytes(file)[PlanCache.BodyStart..];
        var content = new ContentLibrary(fixture.Content);
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, ContentRoot = fixture.Content, Log = new EngineLog { Console = false } });
        int refused = 0, built = 0;

        for (int at = 0; at < body.Length; at++)
        {
            var flipped = (byte[])body.Clone();
            // One bit is flipped per byte, and its position moves with the offset: byte 0 gets
            // mask 1, byte 10 gets mask 4, byte 15 gets mask 128.
            flipped[at] ^= (byte)(1 << (at % 8));
            File.WriteAllBytes(file, PlanCache.Frame(flipped));
            ScenePlan? plan;
            try
            {
                // Null and ContentException both count as refusals; any other exception leaves the
                // loop and fails the test.
                plan = cache.TryRead(ScenePath(fixture), content);
            }
            catch (ContentException)
            {
                // An asset path changed into another content file that has errors: reported as content.
                refused++;
                continue;
            }
            if (plan is null)
            {
                refused++;
                continue;
            }
            // The roots are destroyed at once so that scenes do not pile up in the shared world,
            // and the frame after it brings out errors that appear only once the world runs.
            foreach (var root in plan.Build(world)) world.Destroy(root);
            world.RunFrame(1f / 60);
            built++;
        }

        Assert.Equal(body.Length, refused + built);
        // This guards against a reader that accepts nearly anything: with a body of 1,000 bytes,
        // at least 501 flips must be refused.
        Assert.True(refused > body.Length / 2, $"{refused} of {body.Length} flips refused");
    }
}
