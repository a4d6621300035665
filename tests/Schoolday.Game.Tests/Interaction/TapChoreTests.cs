/*
 * Covers the two kinds of tap chore: TapButtonEvent, where each click adds to the bar at once, and
 * AnimationTask with its AnimationTaskManager, where taps raise a target that the bar follows over
 * time. The Chore helper builds the second kind with a manager, a bar, a button and an actor. A
 * test starts the task, clicks through the scene's mouse and lets frames run, then reads the bar,
 * the actor's speed and the events. Listeners for a task's completion are added after StartTask,
 * because starting clears them.
 */
using Schoolday.Engine.Animation;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class TapChoreTests
{
    [Fact]
    public void Taps_of_zero_never_fill_the_bar_and_a_full_bar_fires_once_and_hides_the_button()
    {
        using var scene = new InteractionScene();
        // Button and bar start hidden; AssignEvents has to show the button before it can be
        // clicked.
        var button = scene.Button("Tap", active: false);
        var bar = scene.Slider("Bar");
        bar.SceneObject.SetActive(false);
        var tap = scene.World.CreateObject("Tap").AddComponent<TapButtonEvent>();
        tap.Button = button;
        tap.Slider = bar;
        int full = 0;
        tap.OnTriggerEvent.AddListener(() => full++);
        float step = 0f;
        // The lambda captures the variable and not its value, so changing step later changes what
        // the same listener adds.
        tap.OnButtonClick.AddListener(() => tap.OnTap(step));
        scene.Frames(1);

        tap.AssignEvents();
        for (int i = 0; i < 20; i++) scene.Click(button);
        Assert.Equal((0f, 0, true), (bar.value, full, button.SceneObject.ActiveSelf));

        step = 5f;   // at most 1 per tap: full once a draw reaches 1
        // Each tap draws a random amount, so the number needed is open; the loop stops when the
        // full bar hides the button.
        for (int i = 0; i < 20 && button.SceneObject.ActiveSelf; i++) scene.Click(button);

        Assert.Equal(1f, bar.value);
        Assert.Equal(1, full);
        Assert.False(button.SceneObject.ActiveSelf);
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Three_taps_fill_a_bar_of_9_in_about_9_seconds_then_the_camera_and_the_actor_are_released()
    {
        using var scene = new InteractionScene();
        var (task, manager, actor) = Chore(scene, max: 9f);
        var calls = new List<string>();
        task.OnTaskStart.AddListener(() => calls.Add("start"));
        scene.Frames(1);

        task.StartTask();
        // Starting clears the run-time listeners of the completion hook: listen from here.
        task.OnTaskComplete.AddListener(() => calls.Add("complete"));
        Assert.True(scene.Camera.focus);
        Assert.False(scene.Scene.Controls.CanControl);
        Assert.Same(task.ActorPosition, scene.Camera.Target);
        for (int i = 0; i < 3; i++) scene.Click(task.TapButton);
        // Timed from the last click. The clicks take a few frames in which the bar already moves,
        // hence a range reaching slightly below 9 s.
        double tapped = scene.World.Time.Time;
        double filled = 0;
        // Zero doubles as "not yet full", and the limit of 12 s at 60 frames a second ends the
        // loop if the bar never fills.
        for (int frame = 0; frame < 12 * 60 && filled == 0; frame++)
        {
            scene.Frames(1);
            if (manager.TaskSlider.value >= 9f) filled = scene.World.Time.Time;
        }
        // Gives the task time to notice the full bar and finish, as the bar can be full before
        // completion is handled.
        scene.Seconds(0.3f);

        Assert.InRange(filled - tapped, 8.8, 9.1);
        Assert.Equal(["start", "complete"], calls);   // completion once, though the target ran past the maximum
        Assert.False(manager.performing);
        Assert.Equal(1f, actor.Speed);
        Assert.False(scene.Camera.focus);
        Assert.True(scene.Scene.Controls.CanControl);
        Assert.False(task.TapButton.SceneObject.ActiveSelf);
        Assert.False(manager.TaskSlider.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Even_taps_fill_the_shared_bar_to_its_maximum_showing_the_goal_and_leave_a_finished_task_finished()
    {
        using var scene = new InteractionScene();
        var (task, manager, _) = Chore(scene, max: 9f);
        var goal = scene.World.CreateObject("Goal").AddComponent<TextLabel>();
        task.GoalLabel = goal;
        int chores = 0;
        scene.Frames(1);
        task.StartTask();
        task.OnTaskComplete.AddListener(() => chores++);
        Assert.Equal("0 / 3", goal.text);                                                 // 3 a tap of 9
        for (int i = 0; i < 3; i++) scene.Click(task.TapButton);
        Assert.Equal("3 / 3", goal.text);
        // Longer than the 9 s or so the bar needs, so the first chore is finished before the bar
        // is reused.
        scene.Seconds(10f);
        Assert.Equal(1, chores);

        // Then a tap-to-fill chore on the same bar: six equal taps, the goal beside the bar.
        var button = scene.Button("Tap2", active: false);
        var tuck = scene.World.CreateObject("TuckIn").AddComponent<TapButtonEvent>();
        (tuck.Button, tuck.Slider, tuck.Taps, tuck.GoalLabel) = (button, manager.TaskSlider, 6, goal);
        // The even tap is hooked to the click event by hand, in the place where the first test
        // hooks OnTap.
        tuck.OnButtonClick.AddListener(tuck.OnEvenTap);
        int tucked = 0;
        tuck.OnTriggerEvent.AddListener(() => tucked++);
        tuck.AssignEvents();
        Assert.Equal("0 / 6", goal.text);
        var values = new List<float>();
        // Allows eight clicks although six should do, so a button that stays too long would show
        // up as extra values.
        for (int i = 0; i < 8 && button.SceneObject.ActiveSelf; i++)
        {
            scene.Click(button);
            values.Add(manager.TaskSlider.value);
        }
        scene.Seconds(1f);

        // Equal shares of the bar's maximum: 9 / 6 = 1.5 a tap.
        Assert.Equal([1.5f, 3f, 4.5f, 6f, 7.5f, 9f], values);
        Assert.Equal("6 / 6", goal.text);
        Assert.Equal(1, tucked);
        // The shared bar has reached its maximum a second time, which must not complete the first
        // task again.
        Assert.Equal(1, chores);                                                          // the brushing stays done
    }

    [Fact]
    public void Without_taps_the_actor_drops_to_a_crawl_and_the_bar_stays()
    {
        using var scene = new InteractionScene();
        var (task, manager, actor) = Chore(scene, max: 9f);
        scene.Frames(1);

        task.StartTask();
        // Checks on both sides of the tick: still full speed after 0.25 s, slowed to 0.05 after
        // 0.35 s.
        scene.Seconds(0.25f);
        Assert.Equal(1f, actor.Speed);
        scene.Seconds(0.1f);
        Assert.Equal(0.05f, actor.Speed);
        scene.Click(task.TapButton);
        Assert.Equal(1f, actor.Speed);   // a tap restores full speed until the next tick
        scene.Seconds(0.35f);
        Assert.Equal(0.05f, actor.Speed);
        scene.Seconds(3f);

        Assert.Equal(0.05f, actor.Speed);
        Assert.Equal(3f, manager.progress);
        // One tap is worth 3, and more than 3 s have passed at about one unit a second, so the bar
        // has caught up with the progress and waits there.
        Assert.InRange(manager.TaskSlider.value, 2.99f, 3f);
    }

    [Fact]
    public void A_second_task_starts_on_the_first_ones_final_bar_and_its_first_tap_sends_the_bar_to_its_own_progress()
    {
        using var scene = new InteractionScene();
        var (first, manager, _) = Chore(scene, max: 3f);
        // Both tasks share the button, the manager and the bar, so leftovers of the first would
        // show in the second.
        var second = first.SceneObject.AddComponent<AnimationTask>();
        second.TapButton = first.TapButton;
        second.Actor = scene.Npc("Sweeper");
        second.ActorPosition = second.Actor.Transform;
        second.TapProgress = 1f;
        scene.Frames(1);
        first.StartTask();
        scene.Click(first.TapButton);
        // One tap of 3 fills this bar's maximum of 3, and 3.5 s is enough for the bar to get
        // there.
        scene.Seconds(3.5f);

        second.StartTask();
        int completions = 0;
        second.OnTaskComplete.AddListener(() => completions++);
        Assert.Equal(3f, manager.TaskSlider.value, 4);
        scene.Click(second.TapButton);
        scene.Seconds(0.5f);
        // From 3 towards 1 at about one unit a second, half a second brings the bar to about 2.5.
        Assert.InRange(manager.TaskSlider.value, 2.4f, 2.6f);   // on its way down to the new task's progress
        scene.Seconds(2f);

        Assert.Equal(1f, manager.TaskSlider.value, 4);
        // The second task began on a full bar, which must not count as its own completion.
        Assert.Equal(0, completions);
    }

    [Fact]
    public void A_manager_without_a_bar_says_so()
    {
        using var scene = new InteractionScene();
        // Remembers the log's length, so that only messages written from here on are compared.
        long before = scene.World.Log.Count;

        // The object is active and no frame is run, so the message has to come while the component
        // is being added.
        scene.World.CreateObject("Tasks").AddComponent<AnimationTaskManager>();

        Assert.Equal(["No Slider"], scene.World.Log.Since(before).Select(e => e.Message));
    }

    private static (AnimationTask Task, AnimationTaskManager Manager, Animator Actor) Chore(InteractionScene scene, float max)
    {
        var bar = scene.Slider("TaskBar", max);
        var managerObject = scene.World.CreateObject("Tasks");
        // Kept inactive until the bar is assigned; added to an active object, the manager would
        // find no slider and log "No Slider".
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<AnimationTaskManager>();
        manager.TaskSlider = bar;
        managerObject.SetActive(true);
        var task = scene.World.CreateObject("Sink").AddComponent<AnimationTask>();
        task.TapButton = scene.Button("Tap", active: false);
        task.Actor = scene.Npc("Brusher");
        // The actor's own transform serves as the position, which is also what the camera is
        // expected to target once the task starts.
        task.ActorPosition = task.Actor.Transform;
        return (task, manager, task.Actor);
    }
}
