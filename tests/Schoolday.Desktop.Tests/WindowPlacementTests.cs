/*
 * Checks how a remembered window placement is brought back: its size is fitted to the current
 * desktop, and its file is read only if it is an ordinary small one. The size cases are pure
 * arithmetic, while the file cases build real oddities in a temporary folder that is removed even
 * when an assertion fails.
 */
using Schoolday.Engine.Core;

namespace Schoolday.Desktop.Tests;

public sealed class WindowPlacementTests
{
    // window.json may ask for any size; the window never gets more than the desktop has.
    [Theory]
    [InlineData(32767, 32767, 1920, 1080, 1920, 1080)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(5000, 400, 200, 100, WindowPlacement.MinWidth, WindowPlacement.MinHeight)]
    public void A_kept_size_is_clamped_to_the_desktop(int width, int height, int desktopWidth, int desktopHeight, int expectedWidth, int expectedHeight)
    {
        // The minimum size wins over the desktop: 5000x400 on a 200x100 desktop ends at MinWidth x
        // MinHeight. A 0x0 desktop sets no limit, and the position passes through unchanged.
        var clamped = new WindowPlacement(10, 20, width, height, false).ClampedTo(desktopWidth, desktopHeight);

        Assert.Equal((10, 20, expectedWidth, expectedHeight), (clamped.X, clamped.Y, clamped.Width, clamped.Height));
    }

    [Fact]
    public void A_placement_file_that_is_no_plain_small_file_is_ignored_without_waiting()
    {
        var folder = Directory.CreateTempSubdirectory("schoolday-window-").FullName;
        try
        {
            var log = new EngineLog { Console = false };
            var fifo = Path.Combine(folder, "fifo.json");
            // Opening a pipe that has no writer blocks the reader, so Load has to reject it before
            // opening or this test would hang.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])!) mkfifo.WaitForExit();
            var huge = Path.Combine(folder, "huge.json");
            // Sets a length of 1 GiB without writing any content.
            using (var stream = File.Create(huge)) stream.SetLength(1L << 30);
            var link = Path.Combine(folder, "link.json");
            File.WriteAllText(Path.Combine(folder, "real.json"), "{\"X\":0,\"Y\":0,\"Width\":800,\"Height\":600,\"Fullscreen\":false}");
            File.CreateSymbolicLink(link, Path.Combine(folder, "real.json"));

            Assert.Null(WindowPlacement.Load(fifo, log));
            Assert.Null(WindowPlacement.Load(huge, log));
            Assert.Null(WindowPlacement.Load(link, log));
            // The link's own target loads, which shows that the link was refused for being a link
            // and not for its contents.
            Assert.NotNull(WindowPlacement.Load(Path.Combine(folder, "real.json"), log));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
