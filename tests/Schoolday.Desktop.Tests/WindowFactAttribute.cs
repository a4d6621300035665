namespace Schoolday.Desktop.Tests;

/// <summary>A test that opens the real window: skipped with the reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopWindow.HasDisplay) Skip = "No display (DISPLAY/WAYLAND_DISPLAY unset): window tests need one, e.g. xvfb-run";
    }
}
