/*
 * Checks how SceneManager replaces one scene with another, and which objects and assets are shared
 * or kept apart. Loads asked for with LoadScene and LoadSceneAsync take effect as the test steps
 * the world with RunFrame, while LoadNow acts at once and serves to set up the starting scene.
 * What components went through is read from LifeProbe.Events, a static list that outlives a single
 * world, so a test clears it just before the part it wants to observe.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;

namespace Schoolday.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    private const float Frame = 1f / 60f;

    [Fact]
    public void Async_load_reports_progress_then_activates_and_ends_the_old_scenes_routines()
    {
        using var fixture = new SceneFixture();
        var world = fixture.World;
        fixture.Scenes.LoadNow("Good");
        var keeper = world.CreateObject("Keeper");
        // Marks the object to stay through scene changes; the probe on Managers belongs to the
        // scene and should go with it.
        keeper.SurviveSceneLoads();
        var oldProbe = world.FindByPath("Managers")!.AddComponent<LifeProbe>();
        oldProbe.Label = "old";
        var keptProbe = keeper.AddComponent<LifeProbe>();
        keptProbe.Label = "kept";
        LifeProbe.Events.Clear();
        oldProbe.StartRoutine(oldProbe.Tick());
        keptProbe.StartRoutine(keptProbe.Tick());

        // Index 1 is the scene "Second" in the build list. The call only queues the load: progress
        // is 0 until a frame runs.
        var load = fixture.Scenes.LoadSceneAsync(1);
        Assert.Equal((0f, false), (load.Progress, load.IsDone));

        world.RunFrame(Frame);
        // After one frame the scene is read but not active, which shows as 0.9, and the old scene
        // still stands. The second frame swaps them and sets progress to 1.
        Assert.Equal((0.9f, false), (load.Progress, load.IsDone));
        Assert.Equal("Good", fixture.Scenes.ActiveSceneName);
        Assert.NotNull(world.FindByPath("Managers"));

        world.RunFrame(Frame);
        Assert.Equal((1f, true), (load.Progress, load.IsDone));
        Assert.Equal(("Second", 1), (fixture.Scenes.ActiveSceneName, fixture.Scenes.ActiveBuildIndex));
        Assert.Null(world.FindByPath("Managers"));
        Assert.Same(keeper, world.FindByPath("Keeper"));
        Assert.Equal(["Keeper", "Fresh"], world.RootObjects.Select(o => o.Name));

        // Drops what was recorded during the change, so the next frame shows only the routines
        // still running: the kept probe ticks and the old one doesn't.
        LifeProbe.Events.Clear();
        world.RunFrame(Frame);
        Assert.Equal(["tick kept"], LifeProbe.Events);
    }

    [Fact]
    public void Load_at_once_happens_at_the_end_of_the_frame_and_unknown_scenes_leave_the_scene_alone()
    {
        using var fixture = new SceneFixture();
        var world = fixture.World;
        fixture.Scenes.LoadNow("Good");

        fixture.Scenes.LoadScene("Second");
        // LoadScene returns with the old scene still in place, so code later in the same frame can
        // go on using its objects.
        Assert.NotNull(world.FindByPath("Managers"));
        world.RunFrame(Frame);
        Assert.Equal("Second", fixture.Scenes.ActiveSceneName);
        // Filters out other events; building the scene twice would give a second entry and fail.
        Assert.Equal(["create fresh"], LifeProbe.Events.Where(e => e == "create fresh"));

        var missing = fixture.Scenes.LoadSceneAsync("Nowhere");
        world.RunFrame(Frame);
        // An unknown scene ends the load as done with Error set, rather than throwing or leaving a
        // waiting caller stuck.
        Assert.True(missing.IsDone);
        Assert.Contains("not in the build", missing.Error);
        Assert.Equal("Second", fixture.Scenes.ActiveSceneName);
        Assert.True(world.Log.Contains("scene 'Nowhere' is not in the build"));
    }

    [Fact]
    public void Content_read_before_the_world_is_the_content_the_world_loads_from()
    {
        using var fixture = new SceneFixture();
        var content = new ContentLibrary(fixture.Content);
        var registry = SceneRegistry.Load(content);
        var plan = ScenePlan.Read(Path.Combine(content.Root, "scenes", "Good.yaml"), content);

        // Has to come before the scene is loaded, so that its assets are taken from this library
        // and its plan is matched with this registry.
        fixture.Scenes.UseContent(content, registry);
        fixture.Scenes.LoadNow(plan);

        // The scene is not read again, and its assets are the ones read for the check.
        Assert.Same(plan, fixture.Scenes.Plan("Good"));
        Assert.Same(content, fixture.Scenes.Content);
        // A library returns the same object for the same path, so Same shows that the component
        // got its texture from this library.
        Assert.Same(content.Load<Texture>("textures/wood.txt"), fixture.World.FindByPath("Activities/WakeUp")!.GetComponent<Activity>()!.Icon);
    }

    [Fact]
    public void Prefab_instances_are_independent_copies()
    {
        using var fixture = new SceneFixture();
        var world = fixture.World;
        var prefab = fixture.Scenes.Content.Load<Prefab>("prefabs/Crate.yaml");

        var first = prefab.Instantiate(world);
        var second = prefab.Instantiate(world, new Vector3(3, 0, 0), Quaternion.Identity);
        // The prefab's hook switches off the lid. Only the first instance's lid may change, which
        // shows that hooks, like Spot, point into their own instance.
        first.GetComponent<Activity>()!.OnInit.Invoke();

        var firstLid = first.Transform.Find("Lid")!;
        var secondLid = second.Transform.Find("Lid")!;
        Assert.Same(firstLid, first.GetComponent<Activity>()!.Spot);
        Assert.Same(secondLid, second.GetComponent<Activity>()!.Spot);
        Assert.False(firstLid.SceneObject.ActiveSelf);
        Assert.True(secondLid.SceneObject.ActiveSelf);
        // The lid sits 1 above the prefab's root, so an instance at (3, 0, 0) without rotation has
        // it at (3, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), secondLid.Position);
        Assert.Same(prefab, fixture.Scenes.Content.Load<Prefab>("prefabs/Crate.yaml"));
    }
}
