/*
 * Drives trigger volumes, the action button, instant placement and enable hooks through a small
 * scene stepped frame by frame. The trigger tests share a rhythm: wire the listeners, run a few
 * frames, set the ball's position to one side or the other, and run more frames so that the change
 * is noticed before anything is asserted. Listeners append words to a list, which lets one
 * comparison check the order of calls as well as their number. Each test builds and disposes its
 * own InteractionScene.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;
using Schoolday.Scripting;
using Schoolday.Game.Flow;

namespace Schoolday.Game.Tests.Interaction;

public sealed class TriggerAndButtonTests
{
    /// <summary>
    /// The volumes are placed at this point, and Outside lies four units further along z. The gap
    /// has to stay larger than the volume's reach plus the ball's, or the ball would never count as
    /// having left.
    /// </summary>
    private static readonly Vector3 Inside = new(0f, 1f, 6f);
    private static readonly Vector3 Outside = new(0f, 1f, 10f);

    [Theory]
    [InlineData(null, "Player", 1)]
    [InlineData(null, "Ball", 0)]
    [InlineData(null, "Untagged", 0)]
    [InlineData("Ball", "Ball", 1)]
    [InlineData("Ball", "Player", 0)]
    [InlineData("Ball,Player", "Player", 1)]
    [InlineData("Player,Player", "Player", 2)]   // a tag listed twice reacts twice
    public void Only_colliders_with_a_listed_tag_trigger_on_entering_and_leaving(string? tags, string tag, int reactions)
    {
        using var scene = new InteractionScene();
        var volume = scene.Volume<TriggerEvents>(Inside);
        // A null row leaves TriggerTags untouched, so those three rows pin the component's
        // default: Player reacts, Ball and Untagged do not.
        if (tags is not null) volume.TriggerTags = tags.Split(',');
        var armed = volume.SceneObject.AddComponent<ConditionalTriggerEvents>();
        volume.AddOnExitConditionalEvent(armed);
        var calls = new List<string>();
        volume.OnTriggerEnterEvent.AddListener(() => calls.Add("enter"));
        volume.OnTriggerExitEvent.AddListener(() => calls.Add("exit"));
        armed.OnTriggerEvent.AddListener(() => calls.Add("armed exit"));
        var ball = scene.Ball(tag, Outside);
        scene.Frames(2);

        ball.Transform.Position = Inside;
        scene.Frames(5);
        ball.Transform.Position = Outside;
        scene.Frames(5);

        // For two reactions this gives enter, enter, exit, armed exit, exit, armed exit: the armed
        // event follows its own exit instead of waiting for both exits. For zero reactions the
        // sequence is empty, so a single stray call fails the test.
        var expected = Enumerable.Repeat("enter", reactions).Concat(Enumerable.Repeat(new[] { "exit", "armed exit" }, reactions).SelectMany(x => x));
        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Entering_offers_the_action_button_with_its_icon_and_leaving_takes_it_away_even_unassigned()
    {
        using var scene = new InteractionScene();
        // Created inactive, so that finding it active after the ball enters can only be the work
        // of AssignEvents.
        var button = scene.Button("Action", active: false);
        var assigned = scene.Volume<TriggerEvents>(Inside);
        var assign = assigned.SceneObject.AddComponent<ButtonEventsAssign>();
        assign.Button = button;
        assign.Sprite = ButtonSpriteType.Door;
        assigned.OnTriggerEnterEvent.AddListener(assign.AssignEvents);
        var ball = scene.Ball("Player", Outside);
        scene.Frames(2);

        ball.Transform.Position = Inside;
        scene.Frames(5);
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Same(InteractionScene.DoorIcon, button.GetComponent<Image>()!.sprite);
        ball.Transform.Position = Outside;
        scene.Frames(5);
        Assert.False(button.SceneObject.ActiveSelf);

        // A volume whose button was never assigned still hides it on leaving.
        var other = scene.Button("Other");
        var unassigned = scene.Volume<TriggerEvents>(new Vector3(0f, 1f, -6f));
        unassigned.SceneObject.AddComponent<ButtonEventsAssign>().Button = other;
        ball.Transform.Position = new Vector3(0f, 1f, -6f);
        scene.Frames(5);
        // This button was created active and no listener calls AssignEvents for it, so entering
        // leaves it as it was. That makes the hiding below the effect of leaving alone.
        Assert.True(other.SceneObject.ActiveSelf);
        ball.Transform.Position = Outside;
        scene.Frames(5);
        Assert.False(other.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_assigned_button_fires_once_after_its_designer_entries_and_hides()
    {
        using var scene = new InteractionScene();
        var button = scene.Button("Action", active: false);
        var assign = scene.World.CreateObject("Door").AddComponent<ButtonEventsAssign>();
        assign.Button = button;
        var armed = assign.SceneObject.AddComponent<ConditionalTriggerEvents>();
        assign.AddConditionalEvent(armed);
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("left over"));   // cleared by the assignment
        assign.OnButtonClick.AddListener(() => calls.Add("door"));
        armed.OnTriggerEvent.AddListener(() => calls.Add("armed"));
        scene.Frames(1);

        assign.AssignEvents();
        Assert.True(button.SceneObject.ActiveSelf);
        Assert.Null(button.GetComponent<Image>()!.sprite);   // None keeps the button's icon
        // Read while the button is still shown. After the click, scene.Click refuses the hidden
        // target with an exception, so a second press at the same spot has to go through raw
        // coordinates.
        var where = button.GetComponent<RectTransform>()!.ScreenCenter;
        scene.Click(button);
        Assert.Throws<UnreachableTargetException>(() => scene.Click(button));
        scene.Scene.ClickAt(where);   // where it was: it is gone from there too
        button.onClick.Invoke();   // even pressed from code, nothing is left to run

        Assert.Equal(["door", "armed"], calls);
        Assert.False(button.SceneObject.ActiveSelf);
        // A new assignment arms the button again, so the list grows from two entries to four: the
        // limit is one firing per assignment, not one for the button's lifetime.
        assign.AssignEvents();
        scene.Click(button);
        Assert.Equal(["door", "armed", "door", "armed"], calls);
    }

    [Fact]
    public void Assigning_without_a_button_logs_the_error_and_does_nothing_else()
    {
        using var scene = new InteractionScene();
        var assign = scene.World.CreateObject("Door").AddComponent<ButtonEventsAssign>();
        // Marks the end of the log before the call, so messages from building the scene stay out
        // of the comparison.
        long before = scene.World.Log.Count;

        assign.AssignEvents();

        Assert.Equal(["Button Not Assigned"], scene.World.Log.Since(before).Select(e => e.Message));
    }

    [Fact]
    public void Setting_the_place_stops_the_body_and_moves_it_in_one_step()
    {
        using var scene = new InteractionScene();
        var ball = scene.Ball("Player", Outside);
        var setter = ball.SceneObject.AddComponent<PositionRotationSet>();
        var spot = scene.World.CreateObject("Spot").Transform;
        spot.SetPositionAndRotation(new Vector3(3f, 1f, -2f), GameMath.Euler(0f, 90f, 0f));
        scene.Frames(1);
        // Gives the body real motion for a frame first; on a resting ball the zero velocity
        // asserted below would prove nothing.
        ball.Velocity = new Vector3(5f, 0f, 0f);
        scene.Frames(1);

        setter.SetPositionAndRotation(spot);
        // Just one frame is allowed, and the position is compared exactly, so speed left over from
        // before the placement would show up as an offset from the spot.
        scene.Frames(1);

        Assert.Equal(spot.Position, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Fact]
    public void Enable_hooks_run_on_every_enabling_and_the_start_hook_once_after_the_first()
    {
        using var scene = new InteractionScene();
        var obj = scene.World.CreateObject("Triggers");
        // Switched off before the component and its listeners are added, so the first enabling
        // happens with the listeners already in place and is counted.
        obj.SetActive(false);
        var triggers = obj.AddComponent<EventTriggers>();
        var calls = new List<string>();
        triggers.OnEnableEvent.AddListener(() => calls.Add("enable"));
        triggers.OnStartEvent.AddListener(() => calls.Add("start"));
        var town = scene.World.CreateObject("Town");
        town.SetActive(false);
        obj.AddComponent<CityActivator>().city = town;

        obj.SetActive(true);
        scene.Frames(2);
        // Off and on again with no frame between: this must add a second "enable", while "start"
        // must not come back in the frames that follow.
        obj.SetActive(false);
        obj.SetActive(true);
        scene.Frames(2);

        Assert.Equal(["enable", "start", "enable"], calls);
        Assert.True(town.ActiveSelf);
    }
}
