/*
 * Drives sliders, buttons, the virtual stick and hold buttons through a real canvas and checks
 * their values, tints and virtual input. Each test builds its elements with UiFixture, whose
 * pointer helpers queue one input change and run a frame, and then reads the widget or the world's
 * input. Many checks run one more frame first, because a widget's effect can show a frame after
 * the pointer event that caused it.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.UI;

namespace Schoolday.Engine.Tests.UI;

public sealed class WidgetTests
{
    [Theory]
    [InlineData(0f, 9f, 4f, 4f)]
    [InlineData(0f, 9f, 12f, 9f)]
    [InlineData(0f, 9f, -1f, 0f)]
    [InlineData(2f, 3f, 0f, 2f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void A_slider_keeps_its_value_in_range_and_reports_each_change(float min, float max, float set, float expected)
    {
        using var ui = new UiFixture();
        var slider = ui.Element("Bar", Vector2.Zero, new(200, 20)).SceneObject.AddComponent<Slider>();
        slider.maxValue = max;
        slider.minValue = min;
        // Read after the range is set, since the range itself can move the value: with 2 to 3 it
        // already stands at 2, so setting 0 changes nothing.
        float before = slider.value;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        slider.value = set;
        // The second, equal assignment must add no report, so the list holds one entry at most.
        slider.value = set;

        Assert.Equal(expected, slider.value);
        // Reports carry the clamped value: 12 in 0 to 9 arrives as 9. Setting -1 clamps to the 0
        // already there and reports nothing.
        Assert.Equal(expected == before ? [] : [expected], seen);
    }

    [Fact]
    public void Narrowing_the_range_clamps_the_value_and_reports_it()
    {
        using var ui = new UiFixture();
        var slider = ui.Element("Bar", Vector2.Zero, new(200, 20)).SceneObject.AddComponent<Slider>();
        slider.maxValue = 10f;
        slider.value = 8f;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        // The value 8 no longer fits and drops to 5, which is the one report expected.
        slider.maxValue = 5f;
        // Changes the value silently, so the list stays at 5 alone, while the normalized value
        // becomes 1 / 5 = 0.2.
        slider.SetValueWithoutNotify(1f);

        Assert.Equal([5f], seen);
        Assert.Equal(0.2f, slider.NormalizedValue, 5);
    }

    [Fact]
    public void Only_a_slider_with_a_handle_follows_the_pointer()
    {
        using var ui = new UiFixture();
        var slider = ui.Element("Bar", new(100, 100), new(200, 20)).SceneObject.AddComponent<Slider>();
        // This is the middle of the bar, which spans x 100 to 300, so a slider that followed the
        // pointer would read 0.5.
        ui.Click(new(200, 110));
        Assert.Equal(0f, slider.value);

        slider.handleSize = 20f;
        // The expected 0.75 is (250 - 100) / 200, over the bar's full width. Taking the handle's
        // 20 off the travel would give about 0.78.
        ui.Drag(new(150, 110), new(250, 110));
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void A_button_tints_its_image_by_state_and_a_non_interactable_group_disables_it()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("Button", new(0, 0), new(200, 100));
        var button = rect.SceneObject.AddComponent<Button>();
        var image = rect.SceneObject.GetComponent<Image>()!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Frame();
        Assert.Equal(button.normalColor, image.Tint);
        ui.MoveTo(new(50, 50));
        ui.Frame();
        Assert.Equal(button.highlightedColor, image.Tint);
        ui.Press(new(50, 50));
        ui.Frame();
        Assert.Equal(button.pressedColor, image.Tint);
        // The button is still held, but with the pointer outside it shows the normal tint, and the
        // release out there must not count as a click.
        ui.MoveTo(new(500, 500));
        ui.Frame();
        Assert.Equal(button.normalColor, image.Tint);
        ui.Release();
        Assert.Equal(0, clicks);

        // The group sits on the button's own object and is added while the button is in use, so
        // the button has to notice the change by itself.
        rect.SceneObject.AddComponent<UIGroup>().interactable = false;
        ui.Click(new(50, 50));
        ui.Frame();
        Assert.Equal(button.disabledColor, image.Tint);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_button_that_survives_a_scene_load_does_not_stay_highlighted()
    {
        using var ui = new UiFixture();
        ui.Canvas.SceneObject.SurviveSceneLoads();
        var rect = ui.Element("Button", new(0, 0), new(200, 100));
        rect.SceneObject.AddComponent<Button>();
        var image = rect.SceneObject.GetComponent<Image>()!;
        ui.MoveTo(new(50, 50));

        // The load comes while the mouse rests on the button, so the highlight is active when the
        // other objects go. Only the later move away can clear it.
        ui.World.DestroySceneObjects();
        ui.Frame();
        ui.MoveTo(new(500, 500));
        ui.Frame();

        Assert.Equal(Color.White, image.Tint);
    }

    [Theory]
    [InlineData(PointerEvent.MouseId)]
    [InlineData(4)]
    public void The_virtual_stick_feeds_the_axes_until_released(int pointer)
    {
        using var ui = new UiFixture(1920, 1080);
        var pad = ui.Element("Stick", new(100, 100), new(200, 200));
        var stick = pad.SceneObject.AddComponent<VirtualStick>();
        stick.knob = ui.Element("Knob", new(100, 100), new(60, 60), pad.Transform, pivot: new(0.5f, 0.5f));
        ui.Frame();
        var centre = pad.ScreenCenter;
        // Pointer distances are scaled by 1.5 but the knob's anchored position below is not, as
        // the two are in different units on this 1920 by 1080 screen.
        float range = stick.movementRange * 1.5f;

        ui.Press(centre, pointer);
        ui.MoveTo(centre + new Vector2(range * 0.5f, 0f), pointer);
        // This point lies about three ranges out, so the stick keeps the direction and cuts the
        // length to 1: (0.5, 3) becomes about (0.164, 0.986). Screen y grows downwards, so a
        // negative offset gives a positive Vertical.
        ui.MoveTo(centre + new Vector2(range * 0.5f, -range * 3f), pointer);
        // Axes are read at the start of a frame: the stick's value shows from the next one on.
        ui.Frame();

        var input = ui.World.Input;
        var expected = Vector2.Normalize(new Vector2(0.5f, 3f));
        Assert.Equal(expected.X, input.GetAxis("Horizontal"), 3);
        Assert.Equal(expected.Y, input.GetAxis("Vertical"), 3);
        Assert.Equal(expected.X * stick.movementRange, stick.knob.anchoredPosition.X, 2);

        ui.Release(pointer);
        ui.Frame();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hold_button_holds_its_virtual_button_while_pressed_or_until_disabled(bool disableWhileHeld)
    {
        using var ui = new UiFixture();
        var run = ui.Element("Run", new(1000, 500), new(100, 100)).SceneObject.AddComponent<HoldButton>();
        run.buttonName = "Run";
        var input = ui.World.Input;

        ui.Press(new(1050, 550), pointer: 0);
        ui.Frame();
        Assert.True(input.GetButtonDown("Run"));
        ui.Frame();
        Assert.True(input.GetButton("Run"));

        // In the disabling case finger 0 stays down, so the button has to let go without a pointer
        // event.
        if (disableWhileHeld) run.Enabled = false;
        else ui.Release(0);
        ui.Frame();
        Assert.False(input.GetButton("Run"));

        // A later press still works (the hold count did not go negative or stick).
        run.Enabled = true;
        // After disabling, finger 0 lifts only here; in the other case it was lifted before and
        // this is a second release. Neither may disturb the press by finger 1.
        ui.Release(0);
        ui.Press(new(1050, 550), pointer: 1);
        ui.Frame();
        Assert.True(input.GetButton("Run"));
    }
}
