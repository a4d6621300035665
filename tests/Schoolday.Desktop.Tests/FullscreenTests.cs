/*
 * Switches the fixture's window to full screen and back, checking after each toggle that the
 * reported placement keeps the windowed size while the world's screen follows the actual one.
 */
using Raylib_cs;

namespace Schoolday.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FullscreenTests(WindowFixture fixture)
{
    [WindowFact]
    public void A_second_toggle_leaves_full_screen_at_the_windowed_size_and_the_placement_says_so()
    {
        using var world = fixture.NewWorld();
        var window = fixture.Window;
        void Frames()
        {
            for (int i = 0; i < 3; i++) world.RunFrame(window.NextFrame());
        }
        // Differs from the 1280 by 720 restored at the end, so coming back at that size would fail
        // the checks.
        Raylib.SetWindowSize(1000, 600);
        Frames();
        try
        {
            window.ToggleFullscreen();
            Frames();
            var full = window.Placement();
            Assert.True(full.Fullscreen);
            Assert.Equal((1000, 600), (full.Width, full.Height));          // the size it comes back to
            // Holds only when full screen lands on monitor 0.
            Assert.Equal((Raylib.GetMonitorWidth(0), Raylib.GetMonitorHeight(0)), (world.Screen.Width, world.Screen.Height));

            window.ToggleFullscreen();
            Frames();
            var windowed = window.Placement();
            Assert.False(windowed.Fullscreen);
            Assert.Equal((1000, 600), (windowed.Width, windowed.Height));
            Assert.Equal((1000, 600), (world.Screen.Width, world.Screen.Height));
        }
        finally
        {
            // A failed assert can leave full screen on; after a pass, an unconditional toggle
            // would turn it on again.
            if (DesktopWindow.IsFullscreen) window.ToggleFullscreen();
            Raylib.SetWindowSize(1280, 720);
            Frames();
        }
    }
}
