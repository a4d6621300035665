/*
 * Checks how ScriptedInput plays queued gestures into a world frame by frame. Gestures are queued
 * first, then single frames are run and the input state is noted after each, so the expected lists
 * read as one entry per frame. One test lays the script over another input source, the other uses
 * the fixture's own input.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Scripting;

namespace Schoolday.Engine.Tests.UI;

public sealed class ScriptedInputTests
{
    /// <summary>The window's own mouse, resting at one place.</summary>
    private sealed class RestingMouse : IInputSource
    {
        /// <summary>
        /// Reports the same place at every poll, so the pointer shows 5, 5 whenever the script is
        /// not holding it.
        /// </summary>
        public void Poll(InputState input, World world) => input.SetMousePosition(new Vector2(5, 5));
    }

    [Fact]
    public void Over_the_window_s_input_a_click_takes_the_pointer_only_until_its_release()
    {
        using var fixture = new WorldFixture();
        var input = new ScriptedInput(new RestingMouse());
        fixture.World.InputSource = input;
        var seen = new List<(Vector2, bool)>();

        input.Click(new Vector2(100, 100));
        // Frame one has the button down at 100, 100, frame two has it up at the same place, and
        // frame three is back to the resting mouse.
        for (int i = 0; i < 3; i++)
        {
            fixture.Frames(1);
            seen.Add((fixture.World.Input.MousePosition, fixture.World.Input.GetMouseButton(MouseButton.Left)));
        }

        Assert.Equal([(new Vector2(100, 100), true), (new Vector2(100, 100), false), (new Vector2(5, 5), false)], seen);
        Assert.False(input.Busy);
    }

    [Fact]
    public void Gestures_run_one_after_another_and_a_key_press_is_one_frame_down()
    {
        using var fixture = new WorldFixture();
        var input = fixture.Input;
        var keys = new List<string>();

        input.PressKey(Key.Space);
        input.Tap(new Vector2(10, 10));
        // Space is down in frame one and up in frame two. Only then does the tap start, filling
        // frames three and four, and frame five has no touch left.
        for (int i = 0; i < 5; i++)
        {
            fixture.Frames(1);
            var state = fixture.World.Input;
            keys.Add($"{(state.GetKey(Key.Space) ? "space" : "-")} {state.TouchCount}");
        }

        // The tap's finger is reported lifted (one touch, ended) in the frame after it touched.
        Assert.Equal(["space 0", "- 0", "- 1", "- 1", "- 0"], keys);
    }
}
