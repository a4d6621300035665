/*
 * Tests how touches and mouse presses become taps, on a small HUD with one button. The test class
 * is itself the world's input source: a test changes the finger and mouse fields, Frame runs the
 * world, which polls them, and then collects that frame's taps. The list of taps is not cleared
 * between frames, so each assertion compares everything tapped so far in the test.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;

namespace Schoolday.Game.Tests.Interaction;

public sealed class TapInputTests : IInputSource, IDisposable
{
    private static readonly Vector2 OverButton = new(100f, 100f);
    private static readonly Vector2 Elsewhere = new(700f, 500f);

    private readonly World _world = new(new WorldOptions { Log = new EngineLog { Console = false } });
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly TapManager _taps;
    private readonly List<Vector3> _tapped = new();
    private Vector2 _mouse = Elsewhere;
    private bool _mouseHeld;

    public TapInputTests()
    {
        _world.InputSource = this;
        var canvas = _world.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        var button = _world.CreateObject("Button", canvas.Transform);
        // The button spans 50 to 150 on both axes, so OverButton at (100, 100) lies on it and
        // Elsewhere does not.
        button.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f), new Vector2(100f, 100f));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        _taps = _world.CreateObject("Taps").AddComponent<TapManager>();
        _world.RunFrame(1f / 60f);
    }

    /// <summary>One frame in which the caller asks for this frame's taps, as the wardrobe does.</summary>
    private void Frame()
    {
        _world.RunFrame(1f / 60f);
        _taps.Tap(_tapped.Add);
    }

    [Fact]
    public void Fingers_tap_when_they_touch_down_away_from_the_hud_and_not_while_held()
    {
        _taps.CurrentDevices = Device.Mobile;
        Frame();
        Assert.Empty(_tapped);

        _fingers[1] = OverButton;
        Frame();
        // Finger 1 stays down on the button meanwhile, so one tap in the list shows both that the
        // HUD swallowed finger 1 and that finger 2, held for a second frame, did not tap again.
        _fingers[2] = Elsewhere;
        Frame();
        Frame();
        Assert.Equal([new Vector3(Elsewhere, 0f)], _tapped);

        _fingers.Clear();
        Frame();
        _fingers[3] = new Vector2(400f, 300f);
        _fingers[4] = new Vector2(900f, 600f);
        Frame();
        Assert.Equal([new Vector3(Elsewhere, 0f), new Vector3(400f, 300f, 0f), new Vector3(900f, 600f, 0f)], _tapped);
    }

    [Fact]
    public void On_the_desktop_the_mouse_taps_even_over_the_hud()
    {
        // Starts from the other device, so that the assertion shows Init made the change.
        _taps.CurrentDevices = Device.Mobile;
        _taps.Init();
        Assert.Equal(Device.DeskTop, _taps.CurrentDevices);

        _mouse = OverButton;
        _mouseHeld = true;
        // Two held frames and one released give a single tap.
        Frame();
        Frame();
        _mouseHeld = false;
        Frame();

        Assert.Equal([new Vector3(OverButton, 0f)], _tapped);
    }

    void IInputSource.Poll(InputState input, World world)
    {
        // Fingers missing from the dictionary are not reported, so clearing it is how a test lifts
        // them.
        foreach (var (id, position) in _fingers) input.SetFinger(id, position);
        input.SetMousePosition(_mouse);
        input.SetMouseButton(MouseButton.Left, _mouseHeld);
    }

    public void Dispose() => _world.Dispose();
}
