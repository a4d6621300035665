/*
 * Checks which touches and clicks TapManager reports as taps, using scripted input and one HUD
 * button. Each call of Frame advances the world and then asks for that frame's taps, which gather
 * in one list for the whole test. On a mobile device touches on the HUD are left out, while on the
 * desktop the mouse taps there too.
 */
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.UI;
using Schoolday.Game.Interaction;
using Schoolday.Scripting;

namespace Schoolday.Game.Tests.Interaction;

public sealed class TapInputTests : IDisposable
{
    private static readonly Vector2 OverButton = new(100f, 100f);
    private static readonly Vector2 Elsewhere = new(700f, 500f);

    private readonly WorldFixture _fixture = new();
    private readonly World _world;
    private readonly ScriptedInput _input;
    private readonly TapManager _taps;
    private readonly List<Vector3> _tapped = new();

    public TapInputTests()
    {
        _world = _fixture.World;
        _input = _fixture.Input;
        // Parks the mouse away from the button before the first frame.
        _input.PointerMove(Elsewhere);
        var canvas = _world.CreateObject("HUD");
        canvas.AddComponent<Canvas>();
        var button = _world.CreateObject("Button", canvas.Transform);
        // The button spans 50 to 150 on both axes, so OverButton at (100, 100) is its centre and
        // Elsewhere lies well outside.
        button.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50f, 50f), new Vector2(100f, 100f));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        _taps = _world.CreateObject("Taps").AddComponent<TapManager>();
        _world.RunFrame(1f / 60f);
    }

    /// <summary>One frame in which the caller asks for this frame's taps, as the wardrobe does.</summary>
    private void Frame()
    {
        // The frame has to run first, so that input set by the test has become this frame's input
        // when taps are asked for.
        _world.RunFrame(1f / 60f);
        _taps.Tap(_tapped.Add);
    }

    [Fact]
    public void Fingers_tap_when_they_touch_down_away_from_the_hud_and_not_while_held()
    {
        _taps.CurrentDevices = Device.Mobile;
        Frame();
        Assert.Empty(_tapped);

        _input.FingerDown(1, OverButton);
        Frame();
        // Finger 1 still rests on the button, so this also shows that a held HUD touch does not
        // block another finger.
        _input.FingerDown(2, Elsewhere);
        Frame();
        Frame();
        Assert.Equal([new Vector3(Elsewhere, 0f)], _tapped);

        _input.FingerUp(1);
        _input.FingerUp(2);
        Frame();
        _input.FingerDown(3, new Vector2(400f, 300f));
        // Two fingers landing in the same frame must both be reported, in the order they touched.
        _input.FingerDown(4, new Vector2(900f, 600f));
        Frame();
        Assert.Equal([new Vector3(Elsewhere, 0f), new Vector3(400f, 300f, 0f), new Vector3(900f, 600f, 0f)], _tapped);
    }

    [Fact]
    public void On_the_desktop_the_mouse_taps_even_over_the_hud()
    {
        _taps.CurrentDevices = Device.Mobile;
        // Init picks the device itself and must override the Mobile set just before.
        _taps.Init();
        Assert.Equal(Device.DeskTop, _taps.CurrentDevices);

        _input.PointerDown(OverButton);
        Frame();
        // The button stays down for a second frame, which must not add a second tap.
        Frame();
        _input.PointerUp();
        Frame();

        Assert.Equal([new Vector3(OverButton, 0f)], _tapped);
    }

    public void Dispose() => _fixture.Dispose();
}
