using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Input;

public sealed class GamepadInputTests
{
    private const float Frame = 1f / 60f;

    private sealed class FakePad : IGamepad
    {
        public bool IsConnected { get; set; } = true;
        public Dictionary<GamepadAxis, float> Axes { get; } = new();
        public HashSet<GamepadButton> Down { get; } = new();
        public float Axis(GamepadAxis axis) => Axes.GetValueOrDefault(axis);
        public bool IsDown(GamepadButton button) => Down.Contains(button);
    }

    // The pad fed through a world's input each frame, as the window feeds it; a test may also
    // set virtual values first, as an on-screen control would.
    private sealed class PadSource(GamepadInput pad) : IInputSource
    {
        public Action<InputState>? Before { get; set; }

        public void Poll(InputState input, World world)
        {
            Before?.Invoke(input);
            Before = null;
            pad.Poll(input, Frame);
        }
    }

    private static (World World, FakePad Pad, PadSource Source) Rig()
    {
        var pad = new FakePad();
        var source = new PadSource(new GamepadInput(pad));
        var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = new EngineLog { Console = false } }) { InputSource = source };
        return (world, pad, source);
    }

    [Theory]
    // left stick x, y (y down), right trigger, left trigger -> Horizontal, Vertical
    [InlineData(0f, -1f, 0f, 0f, 0f, 1f)]          // stick pushed away: forward
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]           // right
    [InlineData(0.15f, -0.1f, 0f, 0f, 0f, 0f)]     // inside the dead zone: centred
    [InlineData(0.6f, 0f, 0f, 0f, 0.5f, 0f)]       // past it the range is stretched back to 0..1
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]           // right trigger drives forward
    [InlineData(0f, 0f, 0.6f, 1f, 0f, -0.5f)]      // left trigger backs off more than the right pushes
    [InlineData(0f, -1f, 1f, 0f, 0f, 1f)]          // stick and trigger together stay within -1..1
    public void Sticks_and_triggers_become_the_walking_and_driving_axes(float x, float y, float rt, float lt, float horizontal, float vertical)
    {
        var (world, pad, _) = Rig();
        using (world)
        {
            pad.Axes[GamepadAxis.LeftX] = x;
            pad.Axes[GamepadAxis.LeftY] = y;
            pad.Axes[GamepadAxis.RightTrigger] = rt;
            pad.Axes[GamepadAxis.LeftTrigger] = lt;
            world.RunFrame(Frame);
            Assert.Equal(horizontal, world.Input.GetAxis("Horizontal"), 3);
            Assert.Equal(vertical, world.Input.GetAxis("Vertical"), 3);
        }
    }

    [Fact]
    public void The_right_stick_turns_the_camera_through_the_mouse_axes_and_stops_when_let_go()
    {
        var (world, pad, _) = Rig();
        using (world)
        {
            pad.Axes[GamepadAxis.RightX] = 1f;
            world.RunFrame(Frame);
            Assert.Equal(GamepadInput.LookRate * Frame, world.Input.GetVirtualAxis("Mouse X"), 3);
            pad.Axes[GamepadAxis.RightX] = 0f;
            pad.Axes[GamepadAxis.RightY] = -1f;     // pushed up
            world.RunFrame(Frame);
            Assert.Equal((0f, GamepadInput.LookRate * Frame), (world.Input.GetVirtualAxis("Mouse X"), world.Input.GetVirtualAxis("Mouse Y")));
            pad.Axes.Clear();
            world.RunFrame(Frame);
            Assert.Equal(0f, world.Input.GetVirtualAxis("Mouse X"));
            Assert.Equal(0f, world.Input.GetAxis("Mouse Y"));
        }
    }

    [Fact]
    public void Face_buttons_and_start_hold_their_virtual_buttons_with_one_edge_each()
    {
        var (world, pad, _) = Rig();
        using (world)
        {
            pad.Down.UnionWith([GamepadButton.FaceSouth, GamepadButton.FaceEast, GamepadButton.FaceWest, GamepadButton.Start]);
            world.RunFrame(Frame);
            foreach (var name in new[] { "Jump", "Run", GamepadInput.ActionButton, GamepadInput.PauseButton })
                Assert.True(world.Input.GetButtonDown(name), name + " went down");
            world.RunFrame(Frame);
            Assert.True(world.Input.GetButton("Run") && !world.Input.GetButtonDown("Jump"), "held, without a second edge");

            pad.Down.Clear();
            world.RunFrame(Frame);
            Assert.True(world.Input.GetButtonUp("Jump") && !world.Input.GetButton("Run"));
        }
    }

    [Fact]
    public void The_last_device_is_the_one_last_pressed_not_the_one_still_held()
    {
        var (world, pad, source) = Rig();
        using (world)
        {
            Assert.Equal(InputDevice.KeyboardAndMouse, world.Input.LastDevice);
            pad.Down.Add(GamepadButton.FaceSouth);
            world.RunFrame(Frame);
            Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);

            source.Before = input => input.SetKey(Key.W, true);
            world.RunFrame(Frame);
            Assert.Equal(InputDevice.KeyboardAndMouse, world.Input.LastDevice);
            // The pad's button, held all along, does not take it back; the stick moving does.
            world.RunFrame(Frame);
            Assert.Equal(InputDevice.KeyboardAndMouse, world.Input.LastDevice);
            pad.Axes[GamepadAxis.LeftX] = 1f;
            world.RunFrame(Frame);
            Assert.Equal(InputDevice.Gamepad, world.Input.LastDevice);
        }
    }

    [Fact]
    public void A_pad_at_rest_or_unplugged_leaves_the_on_screen_controls_alone()
    {
        var (world, pad, source) = Rig();
        using (world)
        {
            // The on-screen stick holds Vertical and the on-screen run button is down.
            source.Before = input =>
            {
                input.SetVirtualAxis("Vertical", 0.7f);
                input.SetVirtualButton("Run", true);
            };
            world.RunFrame(Frame);
            world.RunFrame(Frame);
            Assert.Equal(0.7f, world.Input.GetAxis("Vertical"), 3);
            Assert.True(world.Input.GetButton("Run"));

            // A pad that was pushed and is unplugged lets go of what it held, and only that.
            pad.Axes[GamepadAxis.LeftX] = 1f;
            pad.Down.Add(GamepadButton.FaceEast);
            world.RunFrame(Frame);
            pad.IsConnected = false;
            world.RunFrame(Frame);
            Assert.Equal(0f, world.Input.GetAxis("Horizontal"));
            Assert.True(world.Input.GetButton("Run"), "the on-screen run button still holds Run");
        }
    }
}
