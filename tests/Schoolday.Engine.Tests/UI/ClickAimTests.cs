/*
 * Checks which elements a click or drag aimed by a path such as 'Canvas/Panel/Button' can reach,
 * and what the error says when it can't. A test builds a small canvas through UiFixture, runs a
 * frame so the new elements take effect, then calls Click or Drag with paths. Success is read from
 * a click counter or a shared event log, failure from the exact exception message. The last test
 * covers the fixture's Until helper, which needs no canvas.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.UI;

/// <summary>A click aimed by path lands only on what a player could see and press.</summary>
public sealed class ClickAimTests
{
    // Canvas/Panel/Button sits at 100,100 (200x80); each case spoils it one way.
    [Theory]
    [InlineData("shown", null)]
    [InlineData("label on top", null)]
    [InlineData("parent inactive", "'Canvas/Panel/Button' is hidden: 'Canvas/Panel' is inactive")]
    [InlineData("inactive", "'Canvas/Panel/Button' is hidden: it is inactive")]
    [InlineData("group alpha 0", "'Canvas/Panel/Button' is fully transparent (UI group alpha 0 on 'Canvas/Panel')")]
    [InlineData("colour alpha 0", "'Canvas/Panel/Button' is fully transparent (its colour's alpha is 0)")]
    [InlineData("covered", "'Canvas/Panel/Button' is covered by 'Canvas/Popup'")]
    [InlineData("covered by a picture", "'Canvas/Panel/Button' is covered by 'Canvas/Curtain'")]
    [InlineData("lets the pointer through", "'Canvas/Panel/Button' does not catch the pointer (the UI group on 'Canvas/Panel' lets it through)")]
    [InlineData("off the screen", "'Canvas/Panel/Button' is off the screen (its centre is at 1400, 140 on a 1280x720 screen)")]
    [InlineData("not placed", "'Canvas/Panel/Plain' is not on the screen (it has no UI placement)")]
    [InlineData("missing", "no object at path 'Canvas/Panel/Buton'")]
    public void A_click_fails_naming_what_hides_or_covers_the_element(string spoil, string? expected)
    {
        using var ui = new UiFixture();
        // The panel spans the whole 1280x720 screen but has no image. It is there as a parent, so
        // that cases can hide or alter the button through its ancestor.
        var panel = ui.Element("Panel", new(0, 0), new(1280, 720), image: false);
        var button = ui.Element("Button", new(100, 100), new(200, 80), panel.Transform).SceneObject;
        int clicks = 0;
        button.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Made directly in the world and not through Element, so it gets no RectTransform. The
        // "not placed" case aims at it.
        ui.World.CreateObject("Plain", panel.Transform);
        string path = "Canvas/Panel/Button";

        switch (spoil)
        {
            // A label as large as the button lies over it, but it is the button's own child. The
            // click must still count for the button, so this case expects no error.
            case "label on top":
                var label = ui.Element("Label", new(0, 0), new(200, 80), button.Transform, image: false).SceneObject.AddComponent<TextLabel>();
                label.text = "Play";
                break;
            case "parent inactive": panel.SceneObject.SetActive(false); break;
            case "inactive": button.SetActive(false); break;
            case "group alpha 0": panel.SceneObject.AddComponent<UIGroup>().alpha = 0f; break;
            case "colour alpha 0": button.GetComponent<Image>()!.color = new Color(1, 1, 1, 0); break;
            // Popup spans 150 to 450 across and 90 to 390 down, which takes in the button's centre
            // at 100 + 200/2, 100 + 80/2 = 200, 140. It overlaps only part of the button, yet that
            // is enough to refuse the click.
            case "covered": ui.Element("Popup", new(150, 90), new(300, 300)); break;
            // With raycastTarget off the curtain does not take the pointer itself, but it still
            // hides the button from a player, so it must be reported as covering it.
            case "covered by a picture": ui.Element("Curtain", new(0, 0), new(1280, 720)).SceneObject.GetComponent<Image>()!.raycastTarget = false; break;
            case "lets the pointer through": panel.SceneObject.AddComponent<UIGroup>().blocksInput = false; break;
            // The position is the top-left corner, so the centre moves to 1300 + 100, 100 + 40 =
            // 1400, 140, the point the message quotes.
            case "off the screen": button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(1300, 100); break;
            case "not placed": path = "Canvas/Panel/Plain"; break;
            // The misspelt name is deliberate: the path must match no object.
            case "missing": path = "Canvas/Panel/Buton"; break;
        }
        // The spoiling change is made before this frame, so the click is judged against the screen
        // as it stands after the change.
        ui.Frame();

        if (expected is null)
        {
            ui.Click(path);
            Assert.Equal(1, clicks);
        }
        else
        {
            // The whole message is compared, since it must name the element and the cause. The
            // counter then proves that the refused click did not reach the button anyway.
            Assert.Equal(expected, Assert.Throws<UnreachableTargetException>(() => ui.Click(path)).Message);
            Assert.Equal(0, clicks);
        }
    }

    [Fact]
    public void A_child_of_a_scroll_view_scrolled_out_of_sight_cannot_be_clicked()
    {
        using var ui = new UiFixture();
        var view = ui.Element("View", new(0, 0), new(300, 100));
        view.SceneObject.AddComponent<ScrollView>();
        // The row starts 150 down in a view only 100 high, so it lies wholly below the visible
        // part.
        ui.Element("Row", new(0, 150), new(300, 40), view.Transform);
        ui.Frame();

        var e = Assert.Throws<UnreachableTargetException>(() => ui.Click("Canvas/View/Row"));
        Assert.Equal("'Canvas/View/Row' is scrolled out of its view", e.Message);
    }

    [Fact]
    public void A_drag_between_paths_carries_the_element_over_time_and_drops_it_on_the_target()
    {
        using var ui = new UiFixture();
        var piece = ui.Element("Piece", new(100, 100), new(80, 80)).SceneObject.AddComponent<EventRecorder>();
        var slot = ui.Element("Slot", new(600, 300), new(100, 100)).SceneObject.AddComponent<EventRecorder>();
        // Both recorders write to one list, which gives a single order of events across the two
        // objects.
        slot.Log = piece.Log;
        ui.Frame();
        long before = ui.World.Time.FrameCount;

        ui.Drag("Canvas/Piece", "Canvas/Slot", seconds: 0.2);

        // Down at the piece, 12 frames of movement, the release in a frame of its own.
        Assert.Equal(1 + 12 + 1, ui.World.Time.FrameCount - before);
        // The drag ends at the slot's centre: 600 + 100/2, 300 + 100/2.
        Assert.Equal(new Vector2(650, 350), ui.Input.Pointer);
        // Enter, exit, move and up events are filtered out, as their number is not the point here.
        // What matters is that the drop reaches the slot before the piece hears that its drag has
        // ended.
        Assert.Equal(["Piece.down", "Piece.begin(Piece)", "Slot.drop(Piece)", "Piece.end(Piece)"],
            piece.Log.Where(e => e.Contains("down") || e.Contains("begin") || e.Contains("drop") || e.Contains("end")));
    }

    [Fact]
    public void Until_runs_frames_until_the_condition_holds_and_names_it_when_it_never_does()
    {
        using var fixture = new WorldFixture();
        fixture.Until(() => fixture.World.Time.RealTime >= 0.5, timeout: 1);
        // The condition is tested between frames, so time may overshoot 0.5 by up to one frame,
        // about 0.017 s at 60 frames a second.
        Assert.InRange(fixture.World.Time.RealTime, 0.5, 0.52);

        // Real time does not go below zero, so this condition can only time out. The message
        // quotes the lambda as it is written here, so rewording it changes the expected text.
        var e = Assert.Throws<TimeoutException>(() => fixture.Until(() => fixture.World.Time.RealTime < 0, timeout: 0.25));
        Assert.Equal("'() => fixture.World.Time.RealTime < 0' did not hold within 0.25 s", e.Message);
    }
}
