using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;

namespace Schoolday.Engine.Tests.Core;

public class FrameHoldTests
{
    private sealed class Presenter : IFramePresenter
    {
        public int Presented;
        public void Present(World world) => Presented++;
    }

    private sealed class Pointer(Vector2 at) : IInputSource
    {
        /// <summary>
        /// Each poll reports the same position, a pressed left button and one wheel notch, so a
        /// poll leaves visible traces in the input state.
        /// </summary>
        public void Poll(InputState input, World world)
        {
            input.SetMousePosition(at);
            input.SetMouseButton(MouseButton.Left, true);
            input.AddMouseWheel(1f);
        }
    }

    private sealed class LeftHalf : IPointerCapture
    {
        /// <summary>
        /// The edge is exclusive: x = 10 is captured, x = 100 would not be.
        /// </summary>
        public bool Captures(Vector2 position) => position.X < 100f;
    }

    [Fact]
    public void A_held_world_reads_input_and_presents_but_runs_nothing_until_a_step_lets_one_frame_through()
    {
        var presenter = new Presenter();
        using var world = new World { Presenter = presenter, InputSource = new Pointer(new Vector2(10f, 10f)) };
        var probe = world.Add<Probe>("Probe");
        world.Frames(2);
        int frame = world.Time.FrameCount;
        // Emptied so that the later checks see only callbacks made after the hold begins.
        probe.Journal.Clear();

        world.Hold.Held = true;
        world.Frames(5);
        Assert.Equal(frame, world.Time.FrameCount);
        Assert.Empty(probe.Journal);
        // Two free frames and five held ones: presenting goes on while the frame count stands
        // still.
        Assert.Equal(7, presenter.Presented);
        Assert.True(world.Input.GetMouseButton(MouseButton.Left), "input is still read while held");

        world.Hold.Step();
        world.Frames(3);
        // Three frames are asked for but one step lets just one through; the other two are held
        // again.
        Assert.Equal(frame + 1, world.Time.FrameCount);
        Assert.Equal([".Frame", ".AfterFrame"], probe.Journal);

        world.Hold.Held = false;
        world.Frames(2);
        // One stepped frame plus two free ones since the count was taken.
        Assert.Equal(frame + 3, world.Time.FrameCount);
    }

    [Theory]
    [InlineData(10f, true)]
    [InlineData(500f, false)]
    public void A_pointer_capture_hides_the_mouse_buttons_and_wheel_from_the_game_where_it_takes_the_pointer(float x, bool captured)
    {
        using var world = new World { InputSource = new Pointer(new Vector2(x, 10f)) };
        world.Input.PointerCapture = new LeftHalf();
        world.Frames(1);
        var input = world.Input;
        Assert.Equal(captured, input.PointerCaptured);
        Assert.Equal(!captured, input.GetMouseButton(MouseButton.Left));
        Assert.Equal(captured ? 0f : 1f, input.MouseWheel);
        // The raw readings ignore the capture, so code that needs the real mouse state can still
        // get it.
        Assert.True(input.GetRawMouseButton(MouseButton.Left));
        Assert.Equal(1f, input.RawMouseWheel);
    }
}
