/*
 * Sends mouse and finger input to small canvases and checks which element receives which events,
 * and in what order. EventRecorder components log events as 'Name.event', with the dragged object
 * in brackets where there is one, while Button listeners count clicks. The cases cover blocking
 * groups, layouts that are out of date, drag and drop, disabled receivers, bubbling to a parent
 * and separate fingers. FollowPointer at the end makes an element move with the pointer during a
 * drag.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;

namespace Schoolday.Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>
    /// A pointer id other than the mouse's, so that the same test also runs as a touch.
    /// </summary>
    private const int Finger = 3;

    [Theory]
    [InlineData(true, PointerEvent.MouseId)]
    [InlineData(false, PointerEvent.MouseId)]
    [InlineData(true, Finger)]
    [InlineData(false, Finger)]
    public void A_group_over_a_button_takes_the_click_only_when_it_blocks_input(bool blocks, int pointer)
    {
        using var ui = new UiFixture();
        var button = ui.Element("Button", new(100, 100), new(200, 80)).SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Added after the button and as large as the screen, so it lies on top wherever the click
        // goes.
        var panel = ui.Element("Panel", new(0, 0), new(1280, 720));
        panel.SceneObject.AddComponent<UIGroup>().blocksInput = blocks;
        var panelEvents = panel.SceneObject.AddComponent<EventRecorder>();

        ui.Click(new(150, 120), pointer);

        Assert.Equal(blocks ? 0 : 1, clicks);
        string[] caught = ["Panel.enter", "Panel.down", "Panel.up", "Panel.click"];
        // A lifted finger leaves the element; the mouse stays over it.
        if (pointer != PointerEvent.MouseId) caught = [.. caught, "Panel.exit"];
        // A panel that lets the pointer through must not even see it enter.
        Assert.Equal(blocks ? caught : [], panelEvents.Log);
    }

    [Theory]
    [InlineData(true)]   // shown after the window changed size while it was hidden
    [InlineData(false)]  // moved by its parent since the last layout
    public void A_button_aimed_at_before_the_next_layout_takes_the_click(bool shownAfterResize)
    {
        using var ui = new UiFixture();
        var panel = ui.Element("Panel", new(0, 0), new(0, 0), image: false);
        // Stretched over the whole canvas, so the button in its top right corner moves when the
        // window is resized.
        panel.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var button = ui.Element("Button", new(-40, -40), new(120, 60), panel.Transform, anchor: Vector2.One, pivot: Vector2.One)
            .SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        panel.SceneObject.SetActive(!shownAfterResize);
        // Lays out the state before the change, so that the positions known to the UI are out of
        // date when the button is aimed at.
        ui.Frame();

        if (shownAfterResize)
        {
            ui.World.Screen.Width = 1920;
            ui.World.Screen.Height = 1080;
            panel.SceneObject.SetActive(true);
        }
        else panel.anchoredPosition = new Vector2(-300, -200);
        // Read without a frame in between, so it must already reflect the change: 1770, 975 after
        // the resize at scale 1.5, or 880, 450 after the parent moved.
        var aim = button.SceneObject.GetComponent<RectTransform>()!.ScreenCenter;
        ui.Click(aim);

        Assert.Equal(1, clicks);
        // The layout run during the click must agree with the point that was aimed at.
        Assert.Equal(button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center, aim);
    }

    [Fact]
    public void Nested_groups_multiply_opacity_and_any_non_blocking_one_lets_the_pointer_through()
    {
        using var ui = new UiFixture();
        var outer = ui.Element("Outer", new(0, 0), new(400, 400), image: false);
        outer.SceneObject.AddComponent<UIGroup>().alpha = 0.5f;
        var inner = ui.Element("Inner", new(0, 0), new(400, 400), outer.Transform);
        var innerGroup = inner.SceneObject.AddComponent<UIGroup>();
        innerGroup.alpha = 0.5f;
        ui.Frame();

        // Outer has no image, so Inner is the only item drawn, at 0.5 * 0.5.
        Assert.Equal(0.25f, ui.Ui.DrawItems.Single().Alpha);
        Assert.Same(inner.SceneObject, ui.Ui.Raycast(new(10, 10)));

        // Inner's own group still blocks; one group above it that does not is enough to let the
        // pointer through.
        outer.SceneObject.GetComponent<UIGroup>()!.blocksInput = false;
        ui.Frame();
        Assert.Null(ui.Ui.Raycast(new(10, 10)));

        // A disabled group has no say.
        outer.SceneObject.GetComponent<UIGroup>()!.Enabled = false;
        ui.Frame();
        Assert.Same(inner.SceneObject, ui.Ui.Raycast(new(10, 10)));
    }

    [Theory]
    [InlineData(PointerEvent.MouseId)]
    [InlineData(Finger)]
    public void Dropping_A_on_B_delivers_the_drop_naming_A_before_A_ends_its_drag(int pointer)
    {
        using var ui = new UiFixture();
        // Both recorders write to this list, so positions in it compare events across the two
        // elements.
        var log = new List<string>();
        var b = ui.Element("B", new(600, 100), new(200, 200));
        b.SceneObject.AddComponent<EventRecorder>().Log = log;
        // Created after B and therefore drawn above it: while dragged, A would hide B from the
        // pointer if its group kept blocking.
        var a = ui.Element("A", new(100, 100), new(100, 100));
        a.SceneObject.AddComponent<EventRecorder>().Log = log;
        // The dragged piece turns transparent to the pointer, as a puzzle piece does.
        var group = a.SceneObject.AddComponent<UIGroup>();
        a.SceneObject.AddComponent<FollowPointer>().Group = group;

        ui.Drag(new(150, 150), new(700, 200), pointer);

        var drop = log.IndexOf("B.drop(A)");
        var end = log.IndexOf("A.end(A)");
        // A missing event has index -1, so the first half of the check rules out a drop that was
        // never delivered.
        Assert.True(drop >= 0 && end > drop, string.Join(", ", log));
        Assert.Contains("A.begin(A)", log);
        Assert.DoesNotContain(log, l => l.StartsWith("A.click"));
    }

    [Fact]
    public void Hovering_during_a_drag_enters_and_exits_the_slot_naming_the_dragged_object()
    {
        using var ui = new UiFixture();
        var slot = ui.Element("Slot", new(400, 100), new(100, 100)).SceneObject.AddComponent<EventRecorder>();
        var piece = ui.Element("Piece", new(100, 100), new(50, 50));
        piece.SceneObject.AddComponent<FollowPointer>().Group = piece.SceneObject.AddComponent<UIGroup>();

        // The press lands on the piece. The moves then go short of the slot, into it, further
        // inside it and out again; the second move inside must not log another enter.
        ui.Press(new(120, 120));
        ui.MoveTo(new(200, 150));
        ui.MoveTo(new(450, 150));
        ui.MoveTo(new(460, 150));
        ui.MoveTo(new(700, 150));
        // Released outside the slot, which is why no drop is expected in its log.
        ui.Release();

        Assert.Equal(["Slot.enter(Piece)", "Slot.exit(Piece)"], slot.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabled_components_and_inactive_objects_receive_nothing(bool deactivateObject)
    {
        using var ui = new UiFixture();
        var back = ui.Element("Back", new(0, 0), new(400, 400)).SceneObject.AddComponent<EventRecorder>();
        var front = ui.Element("Front", new(0, 0), new(400, 400));
        var frontEvents = front.SceneObject.AddComponent<EventRecorder>();
        if (deactivateObject) front.SceneObject.SetActive(false);
        else frontEvents.Enabled = false;

        ui.Click(new(50, 50));

        Assert.Empty(frontEvents.Log);
        // An inactive object does not catch the pointer; a disabled receiver on an active one still does.
        Assert.Equal(deactivateObject ? ["Back.enter", "Back.down", "Back.up", "Back.click"] : [], back.Log);
    }

    [Fact]
    public void Events_from_a_child_go_to_the_nearest_receiver_above_it_and_a_drag_cancels_the_click()
    {
        using var ui = new UiFixture();
        var button = ui.Element("Button", new(0, 0), new(300, 100));
        var recorder = button.SceneObject.AddComponent<EventRecorder>();
        // The label has no recorder of its own, so events at 20, 20 have to travel up to the
        // button.
        ui.Element("Label", new(10, 10), new(100, 50), button.Transform).SceneObject.AddComponent<TextLabel>();

        ui.Click(new(20, 20));
        Assert.Equal(["Button.enter", "Button.down", "Button.up", "Button.click"], recorder.Log);

        recorder.Log.Clear();
        // Released at 250, still inside the 300 wide button: it is the drag, not leaving the
        // element, that cancels the click.
        ui.Drag(new(20, 20), new(250, 20));
        // The mouse was still over the button after the first click, so no new enter comes before
        // the down.
        Assert.Equal("Button.down", recorder.Log[0]);
        Assert.Contains("Button.begin(Button)", recorder.Log);
        Assert.DoesNotContain("Button.click", recorder.Log);
    }

    [Fact]
    public void Whether_a_pointer_is_over_an_element_is_known_per_finger()
    {
        using var ui = new UiFixture();
        ui.Element("Hud", new(0, 0), new(200, 200));
        var transparent = ui.Element("Label", new(300, 0), new(200, 200), image: false);
        // With no image and a label that is not a raycast target, nothing here catches the second
        // finger.
        transparent.SceneObject.AddComponent<TextLabel>().raycastTarget = false;

        ui.Press(new(50, 50), pointer: 1);
        ui.Press(new(350, 50), pointer: 2);

        Assert.True(ui.Ui.IsPointerOverElement(1));
        Assert.False(ui.Ui.IsPointerOverElement(2));
        // The mouse has not been moved onto anything; a finger on the Hud must not count for it.
        Assert.False(ui.Ui.IsPointerOverElement(PointerEvent.MouseId));
        ui.Release(1);
        // A lifted finger is over nothing, although its last position was on the Hud.
        Assert.False(ui.Ui.IsPointerOverElement(1));
    }

    /// <summary>Moves its element with the pointer while dragged and lets the pointer through meanwhile.</summary>
    private sealed class FollowPointer : Behaviour, IBeginDrag, IDrag, IEndDrag
    {
        /// <summary>
        /// Has to be set before a drag begins, since both ends of the drag write to it.
        /// </summary>
        public UIGroup Group = null!;

        public void OnBeginDrag(PointerEvent pointer) => Group.blocksInput = false;
        /// <summary>
        /// Puts the element's pivot on the pointer, not the spot where it was grabbed.
        /// </summary>
        public void OnDrag(PointerEvent pointer) => Transform.Position = new Vector3(pointer.Position, 0f);
        /// <summary>
        /// Runs after the drop has been delivered, so the element blocks the pointer again only
        /// once the target has been found.
        /// </summary>
        public void OnEndDrag(PointerEvent pointer) => Group.blocksInput = true;
    }
}
