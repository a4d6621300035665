/*
 * Covers the ways components reach each other without a direct reference: event hooks, messages
 * sent by method name, and managers published through a static Instance. Hook tests collect calls
 * in a list and compare the whole sequence, so order and repeat counts are both checked. The
 * manager tests depend on which world is current, because Instance is looked up per world. The
 * small private behaviours exist only to receive messages, to be published, or to look at Instance
 * from inside a frame.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Tests.Core;

public class HookAndMessageTests
{
    [Fact]
    public void Designer_entries_run_first_then_listeners_in_order_and_clearing_keeps_the_entries()
    {
        using var world = new World();
        var calls = new List<string>();
        var hook = new EventHook();
        // Listeners and entries are added alternately, so the expected order can't come from the
        // order of registration. After the clearing, the second Invoke adds only the two entries.
        hook.AddListener(() => calls.Add("listener 1"));
        hook.AddEntry(new HookEntry("A", null, "SetActive", true, _ => calls.Add("entry 1")));
        hook.AddEntry(new HookEntry("B", "Thing", "Do", null, _ => calls.Add("entry 2")));
        hook.AddListener(() => calls.Add("listener 2"));

        hook.Invoke();
        hook.RemoveAllListeners();
        hook.Invoke();

        Assert.Equal(new[] { "entry 1", "entry 2", "listener 1", "listener 2", "entry 1", "entry 2" }, calls);
    }

    [Fact]
    public void A_throwing_listener_is_logged_with_its_stack_and_the_next_one_runs()
    {
        using var world = new World();
        world.Log.Console = false;
        var hook = new EventHook();
        bool second = false;
        hook.AddListener(() => throw new InvalidOperationException("listener failed"));
        hook.AddListener(() => second = true);
        hook.Invoke();
        Assert.True(second);
        // The " at " marks a stack trace line, so logging only the exception's message would fail
        // here.
        Assert.Contains(world.Log.Messages(), m => m.Contains("listener failed") && m.Contains(" at "));
    }

    [Fact]
    public void Listeners_added_or_removed_during_an_invocation_take_effect_next_time()
    {
        using var world = new World();
        var hook = new EventHook<int>();
        var seen = new List<string>();
        // A local function rather than a lambda, so that AddListener and RemoveListener get equal
        // delegates and the removal finds the one that was added.
        void Late(int v) => seen.Add("late " + v);
        hook.AddListener(v =>
        {
            seen.Add("first " + v);
            hook.AddListener(Late);
        });
        // Late is added while this call is running, so "late 1" must not appear. It is removed
        // before the second call, which adds it again, once more too late to run.
        hook.Invoke(1);
        hook.RemoveListener(Late);
        hook.Invoke(2);
        Assert.Equal(new[] { "first 1", "first 2" }, seen);
    }

    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Got = new();
        /// <summary>
        /// Private on purpose: sending by name must find methods that are not public as well.
        /// </summary>
        private void VideoWatches() => Got.Add("watched");
        public void Amount(int value) => Got.Add("amount " + value);
    }

    private sealed class Bystander : Behaviour
    {
    }

    [Fact]
    public void By_name_messages_reach_every_component_that_has_the_method()
    {
        using var world = new World();
        world.Log.Console = false;
        var obj = world.CreateObject("Callback");
        var first = obj.AddComponent<Receiver>();
        // Sits between the two receivers and lacks both methods, so the search has to carry on
        // past a component that doesn't match.
        obj.AddComponent<Bystander>();
        var second = obj.AddComponent<Receiver>();

        obj.SendMessage("VideoWatches");
        obj.SendMessage("Amount", 5);
        obj.SendMessage("Nobody");

        Assert.Equal(new[] { "watched", "amount 5" }, first.Got);
        Assert.Equal(first.Got, second.Got);
        Assert.True(world.Log.Contains("SendMessage Nobody has no receiver!"));
    }

    private sealed class Boss : Manager<Boss>
    {
    }

    [Fact]
    public void A_manager_publishes_itself_once_and_a_destroyed_one_is_replaced_by_the_next()
    {
        using var world = new World();
        var first = world.Add<Boss>("First");
        var second = world.Add<Boss>("Second");
        Assert.Same(first, Boss.Instance);
        // The second manager is neither published nor destroyed; it simply stays in the world as
        // an ordinary component.
        Assert.False(second.IsDestroyed);

        first.SceneObject.Destroy();
        world.RunFrame(WorldSteps.Frame);
        // Instance still returns the destroyed manager, and the surviving second one is not
        // promoted. HasLiveInstance is what tells the two states apart, and a newly added manager
        // takes the place of the dead one.
        Assert.Same(first, Boss.Instance);
        Assert.False(Boss.HasLiveInstance);

        var third = world.Add<Boss>("Third");
        Assert.Same(third, Boss.Instance);
    }

    [Fact]
    public void Each_world_publishes_its_own_manager_and_Instance_follows_the_world_running_on_the_thread()
    {
        using var first = new World();
        var firstBoss = first.Add<Boss>("Boss");
        using var second = new World();
        // Creating the second world makes it the current one, and it has no Boss yet, so the first
        // world's manager is not seen here.
        Assert.False(Boss.HasLiveInstance);
        var secondBoss = second.Add<Boss>("Boss");

        Boss? seen = null;
        first.Add<Spy>("Spy").Look = () => seen = Boss.Instance;
        first.RunFrame(WorldSteps.Frame);
        Assert.Same(firstBoss, seen);
        // Instance keeps pointing at the first world after its frame has ended, until another
        // world runs.
        Assert.Same(firstBoss, Boss.Instance);
        second.RunFrame(WorldSteps.Frame);
        Assert.Same(secondBoss, Boss.Instance);
    }

    private sealed class Spy : Behaviour
    {
        public Action? Look;
        /// <summary>
        /// Reads Instance in mid-frame, when the world that owns the spy is the one running.
        /// </summary>
        protected internal override void OnFrame() => Look?.Invoke();
    }
}
