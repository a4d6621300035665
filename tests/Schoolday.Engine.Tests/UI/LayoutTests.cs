/*
 * Checks where elements end up on the screen: canvas scaling, anchors and pivots, drawing order,
 * scroll views, re-parenting, and when a layout pass is run at all. Tests place elements in
 * reference units, which equal pixels in a 1280x720 window, and compare ScreenRect or ScreenCenter
 * in window pixels. Changes are followed by a frame before the results are read, since that is
 * when the UI lays itself out. The y axis points up, so an anchor of 1 is the top or right edge of
 * the parent.
 */
using System.Numerics;
using Schoolday.Engine.UI;

namespace Schoolday.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The scale is the square root of the width ratio times the height ratio against 1280x720: for
    /// 2560x720 that is the square root of 2 * 1, for 640x720 of 0.5 * 1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 720, 1.41421356f)] // twice as wide: halfway in log space
    [InlineData(640, 720, 0.70710678f)]
    public void The_canvas_scale_blends_width_and_height_halfway(int width, int height, float scale)
    {
        using var ui = new UiFixture(width, height);
        ui.Frame();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        // The canvas measures itself in reference units, so 1920 pixels at scale 1.5 are 1280
        // units.
        Assert.Equal(width / scale, ui.Canvas.Rect.Width, 2);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    public void A_corner_anchored_button_sits_at_the_same_relative_place_at_1920x1080_and_1280x720(float ax, float ay)
    {
        var corner = new Vector2(ax, ay);
        // Inset by 20 reference pixels from the corner, towards the middle.
        var inset = new Vector2(ax == 0f ? 20f : -20f, ay == 0f ? 20f : -20f);
        // Gives the button's rectangle as fractions of the window, so that two window sizes can be
        // compared: an inset of 20 / 1280 equals 30 / 1920.
        Rect Place(int width, int height)
        {
            using var ui = new UiFixture(width, height);
            var button = ui.Element("Button", inset, new(160, 60), anchor: corner, pivot: corner);
            button.SceneObject.AddComponent<Button>();
            ui.Frame();
            var r = button.ScreenRect;
            return new Rect(r.X / width, r.Y / height, r.Width / width, r.Height / height);
        }

        var small = Place(1280, 720);
        var large = Place(1920, 1080);

        Assert.Equal(small.X, large.X, 4);
        Assert.Equal(small.Y, large.Y, 4);
        Assert.Equal(small.Width, large.Width, 4);
        Assert.Equal(small.Height, large.Height, 4);
        // One decimal is enough to tell the edges apart: the inset puts the left edge at about
        // 0.016 and the right one at about 0.984, which round to 0 and 1.
        Assert.Equal(corner.X, ax == 0f ? small.X : small.Max.X, 1);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_the_pivot_is_the_transform_position()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = ui.Element("Panel", new(0, 0), new(-40, -40), anchor: null, image: false);
        // With the anchors on opposite corners the size is added to the parent's: 1280 - 40 = 1240
        // units, or 1860 pixels at scale 1.5.
        panel.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40));
        var bar = ui.Element("Bar", new(0, -10), new(0, 30), panel.Transform);
        // Stretched along the parent's top edge, hanging 10 units below it and 30 units high.
        bar.Set(new(0, 1), new(1, 1), new(0.5f, 1f), new(0, -10), new(0, 30));
        ui.Frame();

        // 20 reference pixels of margin at scale 1.5 are 30 window pixels.
        Assert.Equal(new Rect(30, 30, 1860, 1020), panel.ScreenRect);
        // The panel's top is at 30 + 1020 = 1050; from there 15 pixels of gap and 45 of height go
        // down.
        Assert.Equal(new Rect(30, 1050 - 15 - 45, 1860, 45), bar.ScreenRect);
        // The pivot is the middle of the bar's top edge: 30 + 1860 / 2 across and 1050 - 15 up.
        Assert.Equal(new Vector3(960, 1035, 0), bar.Transform.Position);
    }

    [Fact]
    public void Drawing_and_hit_order_follow_sibling_order_after_a_move()
    {
        using var ui = new UiFixture();
        var a = ui.Element("A", new(0, 0), new(100, 100));
        var b = ui.Element("B", new(50, 0), new(100, 100));
        var c = ui.Element("C", new(0, 50), new(100, 100), b.Transform);
        ui.Frame();
        Assert.Equal(["A", "B", "C"], ui.Ui.DrawItems.Select(i => i.Component.Name));
        // The point 75, 75 lies inside all three elements, so the one drawn last takes the hit.
        Assert.Equal("C", ui.Ui.Raycast(new(75, 75))!.Name);

        // C moves along as B's child, which leaves A last in the drawing order and so on top.
        b.Transform.SetAsFirstSibling();
        ui.Frame();
        Assert.Equal(["B", "C", "A"], ui.Ui.DrawItems.Select(i => i.Component.Name));
        Assert.Equal("A", ui.Ui.Raycast(new(75, 75))!.Name);
    }

    [Fact]
    public void A_scroll_view_lays_out_its_content_in_sibling_order_and_dragging_or_the_wheel_scrolls_within_bounds()
    {
        using var ui = new UiFixture();
        var view = ui.Element("View", new(100, 100), new(300, 120));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        // The width starts at 0 because the scroll view is expected to set it from the items.
        var content = ui.Element("Content", Vector2.Zero, new(0, 120), view.Transform, image: false);
        scroll.content = content;
        scroll.spacing = 10;
        scroll.padding = 5;
        var items = new RectTransform[4];
        // The far-off position and the centre anchor show that the scroll view places the items
        // itself, whatever they were given.
        for (int i = 0; i < items.Length; i++)
            items[i] = ui.Element($"Item{i}", new(999, 999), new(100, 100), content.Transform, anchor: new(0.5f, 0.5f), pivot: new(0.5f, 0.5f));
        ui.Frame();
        ui.Frame();

        float[] Lefts() => items.Select(r => r.ScreenRect.X).ToArray();
        // The first item starts at the view's 100 plus 5 of padding; each next one is 100 of width
        // and 10 of spacing further on.
        Assert.Equal([105f, 215f, 325f, 435f], Lefts());
        Assert.Equal(5 + 4 * 100 + 3 * 10 + 5, content.Size.X);

        items[3].Transform.SetAsFirstSibling();
        items[1].SceneObject.SetActive(false);
        ui.Frames(2);
        // The order is now Item3, Item0, Item2. The hidden Item1 takes no space, and its own stale
        // position is masked with 999 on both sides.
        Assert.Equal([215f, 999f, 325f, 105f], Lefts().Select((x, i) => i == 1 ? 999f : x));

        // Dragging left shows the end of the list but never beyond it; dragging right stops at the start.
        ui.Drag(new(380, 150), new(80, 150));
        ui.Frame();
        // Three items make the content 330 wide in a view of 300, so it can scroll by only 30; its
        // end then meets the view's right edge at 400.
        Assert.Equal(400f, content.ScreenRect.Max.X, 2);
        ui.Drag(new(120, 150), new(1000, 150));
        ui.Frame();
        Assert.Equal(100f, content.ScreenRect.X, 2);
        // Clipped: an item scrolled out of the view does not catch the pointer.
        Assert.Equal("Item2", ui.Ui.Raycast(new(390, 150))!.Name);
        Assert.Null(ui.Ui.Raycast(new(420, 150)));

        // The wheel over an item moves the list it is in: towards the end one notch at a time
        // (20 px here), stopping at the end; turned back it returns to the start. Elsewhere it does nothing.
        scroll.scrollSensitivity = 20;
        ui.Wheel(new(150, 150), -1);
        Assert.Equal(80f, content.ScreenRect.X, 2);
        // Five notches would be 100 pixels, but only 10 are left before the end.
        ui.Wheel(new(390, 150), -5);
        Assert.Equal(400f, content.ScreenRect.Max.X, 2);
        ui.Wheel(new(700, 500), 10);
        Assert.Equal(400f, content.ScreenRect.Max.X, 2);
        ui.Wheel(new(150, 150), 10);
        Assert.Equal(100f, content.ScreenRect.X, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Re_parenting_keeps_the_screen_placement(bool throughRectTransform)
    {
        using var ui = new UiFixture(1920, 1080);
        var home = ui.Element("Home", new(100, 100), new(400, 400), image: false);
        var slot = ui.Element("Slot", new(-50, -50), new(80, 80), anchor: Vector2.One, pivot: new(0.5f, 0.5f));
        var piece = ui.Element("Piece", new(20, 30), new(60, 60), home.Transform, pivot: new(0.5f, 0.5f));
        ui.Frame();
        var before = piece.ScreenRect;

        // Both ways of changing the parent have to keep the placement, though the slot has another
        // anchor and size than the old parent.
        if (throughRectTransform) piece.SetParent(slot.Transform);
        else piece.Transform.SetParent(slot.Transform, keepWorldPlacement: true);
        ui.Frame();
        Assert.Equal(before.X, piece.ScreenRect.X, 3);
        Assert.Equal(before.Y, piece.ScreenRect.Y, 3);
        Assert.Equal(before.Width, piece.ScreenRect.Width, 3);

        // Snap onto the slot, then go back home keeping that place: the piece now sits on the slot.
        piece.anchorMin = piece.anchorMax = new(0.5f, 0.5f);
        piece.anchoredPosition = Vector2.Zero;
        // No frame runs after the snap, so the placement to keep must come from the new anchors
        // and not from the last layout.
        piece.Transform.SetParent(home.Transform, keepWorldPlacement: true);
        ui.Frame();
        Assert.Equal(slot.ScreenCenter.X, piece.ScreenCenter.X, 3);
        Assert.Equal(slot.ScreenCenter.Y, piece.ScreenCenter.Y, 3);
        Assert.Same(home.Transform, piece.Transform.Parent);
    }

    [Fact]
    public void Moving_the_transform_to_a_screen_position_becomes_the_anchored_position()
    {
        using var ui = new UiFixture(1920, 1080);
        var piece = ui.Element("Piece", new(10, 10), new(50, 50), anchor: new(0.5f, 0.5f), pivot: new(0.5f, 0.5f));
        ui.Frame();

        // Offset from the window's centre by 150 and -75 pixels, which at scale 1.5 is 100 and -50
        // reference units.
        piece.Transform.Position = new Vector3(960 + 150, 540 - 75, 0);
        ui.Frame();

        Assert.Equal(new Vector2(100, -50), piece.anchoredPosition);
        Assert.Equal(new Vector2(960 + 150, 540 - 75), piece.ScreenCenter);
        // A resize keeps the anchored position, not the pixel position.
        ui.World.Screen.Width = 1280;
        ui.World.Screen.Height = 720;
        ui.Frame();
        // At 1280x720 the scale is 1, so the same anchored position is now 100 and -50 pixels from
        // the centre.
        Assert.Equal(new Vector2(640 + 100, 360 - 50), piece.ScreenCenter);
    }

    [Fact]
    public void The_ui_lays_itself_out_only_after_something_that_shows_on_screen_changed()
    {
        using var ui = new UiFixture();
        var panel = ui.Element("Panel", new(0, 0), new(200, 100));
        var group = panel.SceneObject.AddComponent<UIGroup>();
        var button = ui.Element("Button", new(10, 10), new(50, 50), panel.Transform).SceneObject.AddComponent<Button>();
        var world3d = ui.World.CreateObject("Player");
        ui.Frame();

        // Returns how many layout passes a change causes over one frame. The frame run beforehand
        // has used up the passes due from building the elements.
        int Passes(Action change)
        {
            int before = ui.Ui.LayoutPasses;
            change();
            ui.Frame();
            return ui.Ui.LayoutPasses - before;
        }

        Assert.Equal(0, Passes(() => { }));
        Assert.Equal(0, Passes(() => world3d.Transform.Position = new Vector3(3f, 0f, 1f)));   // not on the screen
        Assert.Equal(1, Passes(() => group.alpha = 0.5f));
        Assert.Equal(0.5f, ui.Ui.DrawItems[0].Alpha);
        Assert.Equal(1, Passes(() => button.Transform.LocalScale = new Vector3(1.2f)));
        Assert.Equal(1, Passes(() => button.SceneObject.SetActive(false)));
        // Only the panel is left to draw once the button is inactive.
        Assert.Single(ui.Ui.DrawItems);
        Assert.Equal(1, Passes(() => ui.World.Screen.Width = 1920));
        // The resize was settled by its own pass and must not cause another.
        Assert.Equal(0, Passes(() => { }));
    }
}
