using Raylib_cs;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Input;
using Schoolday.Packages.Ads;
using Schoolday.Engine.Scenes;
using Schoolday.Game.Flow;
using EngineColor = Schoolday.Engine.Core.Color;

namespace Schoolday.Desktop.Tests;

/// <summary>Escape over the gameplay HUD, and the cursor the window locks and hides.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopConventionTests(WindowFixture fixture)
{
    // The pause card's own colour, drawn around the middle of the screen while paused.
    private static readonly EngineColor PauseCard = new(0.1f, 0.16f, 0.33f);

    [WindowFact]
    public void Escape_opens_the_pause_panel_and_closes_it_again()
    {
        Schoolday.Game.SceneTypes.Register();
        using var world = fixture.NewWorld();
        var keys = new EscapeKey(world.InputSource!);
        world.InputSource = keys;
        world.Prefs.SetInt(SaveManager.ActivityKey, 4);
        world.GetSystem<SceneManager>().LoadNow("GamePlay");
        var onCard = Pixels.Near(PauseCard, 0.05f);

        bool PauseDrawn(string name)
        {
            var shot = fixture.Shoot(world, name, frames: 2);
            // Low on the card, left of its buttons (the player stands at the middle of the screen).
            return onCard(shot.GetPixel(shot.Width / 2 - 170, shot.Height / 2 + 140));
        }

        Assert.False(PauseDrawn("escape-playing"));
        keys.Press(world);
        // Pausing asks for an interstitial ad; one that shows is on top, and Escape closes it first.
        if (world.FindSystem<MobileAds>()?.ShowingAd is not null)
        {
            keys.Press(world);
            Assert.Null(world.FindSystem<MobileAds>()!.ShowingAd);
        }
        Assert.True(PauseDrawn("escape-paused"), "Escape should open the pause panel");
        Assert.Equal(0f, world.Time.TimeScale);
        keys.Press(world);
        Assert.False(PauseDrawn("escape-resumed"), "a second Escape should close it");
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [WindowFact]
    public void A_locked_cursor_is_hidden_and_unlocking_shows_it_again()
    {
        using var world = fixture.NewWorld();
        var cursor = world.Cursor;
        Assert.Same(fixture.Window.Cursor, cursor);

        cursor.Locked = true;
        world.RunFrame(fixture.Window.NextFrame());
        Assert.True(Raylib.IsCursorHidden(), "a locked cursor is hidden");
        Assert.False(cursor.Visible);

        cursor.Locked = false;
        world.RunFrame(fixture.Window.NextFrame());
        Assert.False(Raylib.IsCursorHidden(), "unlocked, the cursor shows again");

        cursor.Visible = false;
        Assert.True(Raylib.IsCursorHidden());
        cursor.Visible = true;
        Assert.False(Raylib.IsCursorHidden());
    }

    // The window's own input with Escape pressed for one frame on request.
    private sealed class EscapeKey(IInputSource window) : IInputSource
    {
        private bool _down;

        public void Press(World world)
        {
            _down = true;
            world.RunFrame(1f / 60f);
            _down = false;
            world.RunFrame(1f / 60f);
        }

        public void Poll(InputState input, World world)
        {
            window.Poll(input, world);
            input.SetKey(Key.Escape, _down);
        }
    }
}
