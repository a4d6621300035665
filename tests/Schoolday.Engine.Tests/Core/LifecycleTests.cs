/*
 * Pins down when a behaviour's callbacks run and in what order, from creation through frames to
 * destruction. Most tests add Probe components, drive the world with RunFrame, and compare the
 * probe's journal with an exact list, so a missing, extra or misplaced callback fails. Journals
 * are often cleared after a setup frame, which leaves only the callbacks of the step under test.
 * The later tests cover the world's wider duties: scene unloading, the GUI pass and per-frame
 * services.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Two_objects_built_together_are_created_then_started_then_updated_in_frame_order()
    {
        using var world = new World();
        var journal = new List<string>();
        // Between BeginBuild and EndBuild no callback runs, which gives time to set the journal
        // and labels. EndBuild then finishes A, with both Create and Enable, before it turns to B.
        world.BeginBuild();
        var a = world.Add<Probe>("A");
        var b = world.Add<Probe>("B");
        a.Journal = b.Journal = journal;
        a.Label = "A";
        b.Label = "B";
        a.RecordPhysics = b.RecordPhysics = true;
        Assert.Empty(journal);
        world.EndBuild();
        Assert.Equal(new[] { "A.Create", "A.Enable", "B.Create", "B.Enable" }, journal);

        journal.Clear();
        // A frame of 0.02 seconds is exactly one physics step long, so each probe notes Physics
        // once. Each phase runs for both probes before the next phase begins.
        world.RunFrame(0.02f);
        Assert.Equal(new[]
        {
            "A.FirstFrame", "B.FirstFrame",
            "A.Physics", "B.Physics",
            "A.Frame", "B.Frame",
            "A.AfterFrame", "B.AfterFrame",
        }, journal);
    }

    [Fact]
    public void An_object_loaded_inactive_is_created_on_its_first_activation_only()
    {
        using var world = new World();
        var journal = new List<string>();
        world.BeginBuild();
        var probe = world.Add<Probe>("Late");
        probe.Journal = journal;
        // Switched off before EndBuild, so the object has never been active and gets no callback
        // in the three frames that follow.
        probe.SceneObject.SetActive(false);
        world.EndBuild();
        world.Frames(3);
        Assert.Empty(journal);

        // Activation runs Create and Enable at once, without waiting for a frame. The later off
        // and on adds only Disable and Enable, and FirstFrame still comes once, in the next frame.
        probe.SceneObject.SetActive(true);
        Assert.Equal(new[] { ".Create", ".Enable" }, journal);
        probe.SceneObject.SetActive(false);
        probe.SceneObject.SetActive(true);
        world.RunFrame(WorldSteps.Frame);
        Assert.Equal(new[] { ".Create", ".Enable", ".Disable", ".Enable", ".FirstFrame", ".Frame", ".AfterFrame" }, journal);
    }

    [Fact]
    public void Re_enabling_runs_enable_again_but_never_creation_or_first_frame()
    {
        using var world = new World();
        var probe = world.Add<Probe>("P");
        world.RunFrame(WorldSteps.Frame);
        probe.Journal.Clear();

        // Enabled is switched outside a frame. The frame run while it is false adds nothing to the
        // journal, and the one after Enable goes straight to Frame with no second FirstFrame.
        probe.Enabled = false;
        world.RunFrame(WorldSteps.Frame);
        probe.Enabled = true;
        world.RunFrame(WorldSteps.Frame);

        Assert.Equal(new[] { ".Disable", ".Enable", ".Frame", ".AfterFrame" }, probe.Journal);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_enabled_or_started()
    {
        using var world = new World();
        var obj = world.CreateObject("Q");
        // The object is inactive while the component is added, so Enabled can be cleared before
        // Create runs. Activation then creates the component but stops short of Enable.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        probe.Enabled = false;
        obj.SetActive(true);
        world.Frames(2);
        Assert.Equal(new[] { ".Create" }, probe.Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivation_restores_them()
    {
        using var world = new World();
        var parent = world.CreateObject("Parent");
        var child = world.Add<Probe>("Child", parent.Transform);
        world.RunFrame(WorldSteps.Frame);
        child.Journal.Clear();

        parent.SetActive(false);
        // ActiveSelf is the child's own switch and stays true, while ActiveInHierarchy also takes
        // in the parent. That is why the child comes back without being switched on itself.
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);
        world.RunFrame(WorldSteps.Frame);
        parent.SetActive(true);

        Assert.Equal(new[] { ".Disable", ".Enable" }, child.Journal);
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_with_disable_then_destroyed()
    {
        using var world = new World();
        var parent = world.Add<Probe>("Parent");
        var child = world.Add<Probe>("Child", parent.Transform);
        // Both probes write to one journal, so the order between parent and child can be checked;
        // the child's lines start with "C".
        child.Journal = parent.Journal;
        child.Label = "C";
        world.RunFrame(WorldSteps.Frame);
        parent.Journal.Clear();

        parent.SceneObject.Destroy();
        // Destroy only marks the object. It still gets a full frame of callbacks, and the flag
        // turns true when that frame ends.
        Assert.False(parent.IsDestroyed);
        world.RunFrame(WorldSteps.Frame);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(world.FindByPath("Parent"));
        // Disable goes from parent to child, but Destroyed goes from child to parent, so a
        // parent's Destroyed callback runs after its children's.
        Assert.Equal(new[] { ".Frame", "C.Frame", ".AfterFrame", "C.AfterFrame", ".Disable", "C.Disable", "C.Destroyed", ".Destroyed" }, parent.Journal);
    }

    [Fact]
    public void Behaviours_enabled_during_a_frame_get_their_first_frame_next_frame()
    {
        using var world = new World();
        var spawner = world.Add<Spawner>("Spawner");
        world.RunFrame(WorldSteps.Frame);
        var spawned = spawner.Spawned!;
        // The probe was created in the middle of frame one, so it gets Create and Enable at once
        // but not even AfterFrame in that frame. All its frame callbacks start together in frame
        // two.
        Assert.Equal(new[] { ".Create", ".Enable" }, spawned.Journal);
        world.RunFrame(WorldSteps.Frame);
        Assert.Equal(new[] { ".Create", ".Enable", ".FirstFrame", ".Frame", ".AfterFrame" }, spawned.Journal);
    }

    private sealed class Spawner : Behaviour
    {
        public Probe? Spawned;

        protected internal override void OnFrame()
        {
            // The null check keeps this to a single spawn, however many frames run.
            Spawned ??= World.Add<Probe>("Spawned");
        }
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        using var world = new World();
        world.Log.Console = false;
        // Added before the good probe, so its exception comes first and would keep the probe from
        // running if it were not caught per behaviour.
        world.Add<Thrower>("Bad");
        var good = world.Add<Probe>("Good");
        world.RunFrame(WorldSteps.Frame);
        Assert.Contains(".Frame", good.Journal);
        Assert.True(world.Log.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Application_pause_reaches_only_live_behaviours()
    {
        using var world = new World();
        var on = world.Add<Probe>("On");
        var off = world.Add<Probe>("Off");
        world.RunFrame(WorldSteps.Frame);
        // Disabled after a frame has run, so it is a fully started component that is left out only
        // because it is not enabled.
        off.Enabled = false;
        on.Journal.Clear();
        off.Journal.Clear();

        world.SendApplicationPause(true);
        world.SendApplicationPause(false);

        Assert.Equal(new[] { ".Paused", ".Resumed" }, on.Journal);
        Assert.Empty(off.Journal);
    }

    [Fact]
    public void Scene_unload_destroys_all_but_the_survivors()
    {
        using var world = new World();
        var keep = world.CreateObject("Keep");
        var child = world.CreateObject("Child", keep.Transform);
        // Only the child asks to survive, yet its root is kept with it, since the child hangs
        // below that root. Destruction here is immediate: no frame runs before the checks.
        child.SurviveSceneLoads();
        var drop = world.CreateObject("Drop");

        world.DestroySceneObjects();

        Assert.False(keep.IsDestroyed);
        Assert.True(drop.IsDestroyed);
        Assert.Equal(new[] { keep }, world.RootObjects);
    }

    private sealed class Clock : Behaviour
    {
        public int Drawn;
        protected internal override void OnGui(ImmediateGui gui)
        {
            Drawn++;
            gui.Label(0f, 0f, 100f, 20f, "7:00 AM", 20, Color.White);
        }
    }

    [Fact]
    public void A_headless_presenter_runs_the_gui_pass_every_frame_and_a_world_without_one_skips_it()
    {
        using var world = new World();
        var clock = world.Add<Clock>("Clock");
        // With no presenter set, the GUI pass is skipped and these two frames draw nothing. The
        // count therefore starts from zero once the presenter is in place.
        world.Frames(2);
        Assert.Equal(0, clock.Drawn);

        var presenter = new HeadlessPresenter();
        world.Presenter = presenter;
        world.Frames(3);

        Assert.Equal(3, clock.Drawn);
        Assert.Equal(3, presenter.FrameCount);
        // Three frames each drew the label, but one entry is left, so the list holds a single
        // frame's labels and doesn't grow.
        Assert.Equal(["7:00 AM"], world.Gui.Labels.Select(l => l.Text));
    }

    private sealed class Service(List<string> journal, string name) : IFrameService, IDisposable
    {
        public void BeginFrame(World world) => journal.Add(name + ".Begin");
        public void EndFrame(World world) => journal.Add(name + ".End");
        public void Dispose() => journal.Add(name + ".Dispose");
    }

    [Fact]
    public void Services_open_and_close_each_frame_and_go_after_the_objects_and_a_replaced_one_is_left_alone()
    {
        var journal = new List<string>();
        // Disposed by hand below, because what happens during Dispose is part of the expected
        // journal.
        var world = new World();
        world.SetService(new Service(journal, "Old"));
        world.SetService(new Service(journal, "Store"));
        // Add has already run Create and Enable into the probe's own list by the time the shared
        // one is assigned, so neither appears below.
        world.Add<Probe>("Probe").Journal = journal;
        journal.Clear();

        world.RunFrame(WorldSteps.Frame);
        world.Dispose();

        // The service's Begin and End enclose all the object callbacks of the frame. On disposal
        // the objects go first, so a service is still usable in their Disable and Destroyed
        // callbacks. "Old" has no line because the second SetService call took its place.
        Assert.Equal(["Store.Begin", ".FirstFrame", ".Frame", ".AfterFrame", "Store.End", ".Disable", ".Destroyed", "Store.Dispose"], journal);
    }
}
