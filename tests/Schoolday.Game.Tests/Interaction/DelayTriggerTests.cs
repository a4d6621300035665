/*
 * Checks the delay that runs its events after a given number of seconds, with an optional
 * countdown label and camera focus. Each test adds a listener and runs a frame before calling
 * TriggerEvent, then steps the scene and looks at what the listener recorded.
 */
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class DelayTriggerTests
{
    [Fact]
    public void A_countdown_of_3_shows_3_2_1_0_then_hides_and_fires_after_about_3_seconds()
    {
        using var scene = new InteractionScene();
        var label = scene.Label("Countdown", active: false);
        var delay = scene.World.CreateObject("Delay").AddComponent<DelayTriggerEvent>();
        delay.TimerText = label;
        double fired = 0;
        delay.Events.AddListener(() => fired = scene.World.Time.Time);
        scene.Frames(1);
        double start = scene.World.Time.Time;

        delay.TriggerEvent(3f);
        var shown = new List<string>();
        // Gives up after 240 frames, so a delay that never fires fails the checks below instead of
        // looping forever. A zero in fired means not yet.
        for (int frame = 0; frame < 4 * 60 && fired == 0; frame++)
        {
            // Looks before stepping, to catch the first "3", and records a text only when it
            // changes, so many equal frames give one entry.
            if (label.SceneObject.ActiveSelf && (shown.Count == 0 || shown[^1] != label.text)) shown.Add(label.text);
            scene.Frames(1);
        }

        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.InRange(fired - start, 2.95, 3.1);
        Assert.False(label.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_looks_at_the_focus_point_during_the_delay_and_is_released_only_when_asked(bool foucsAuto)
    {
        using var scene = new InteractionScene();
        var delay = scene.World.CreateObject("Delay").AddComponent<DelayTriggerEvent>();
        delay.FocusPoint = scene.World.CreateObject("Clock").Transform;
        delay.foucsAuto = foucsAuto;
        bool focusedAtEvents = false;
        delay.Events.AddListener(() => focusedAtEvents = scene.Camera.focus);
        scene.Frames(1);

        delay.TriggerEvent(1f);
        Assert.True(scene.Camera.focus);
        Assert.Same(delay.FocusPoint, scene.Camera.Target);
        scene.Seconds(1.2f);

        // With foucsAuto on, the camera is let go before the events run, so the listener already
        // sees it free. With it off, focus and locked controls outlast the delay.
        Assert.Equal(!foucsAuto, focusedAtEvents);
        Assert.Equal(!foucsAuto, scene.Camera.focus);
        Assert.Equal(!foucsAuto, !scene.Scene.Controls.CanControl);
    }

    [Fact]
    public void Two_delays_both_fire_and_deactivating_the_object_calls_them_off()
    {
        using var scene = new InteractionScene();
        var delay = scene.World.CreateObject("Delay").AddComponent<DelayTriggerEvent>();
        int fired = 0;
        delay.Events.AddListener(() => fired++);
        scene.Frames(1);

        delay.TriggerEvent(0.5f);
        delay.TriggerEvent(1f);
        scene.Seconds(1.1f);
        Assert.Equal(2, fired);
        delay.TriggerEvent(0.5f);
        scene.Seconds(0.2f);
        // Switched off 0.2 s into a 0.5 s delay; switching on again must not resume it, so the
        // count stays at 2.
        delay.SceneObject.SetActive(false);
        delay.SceneObject.SetActive(true);
        scene.Seconds(1f);

        Assert.Equal(2, fired);
    }
}
