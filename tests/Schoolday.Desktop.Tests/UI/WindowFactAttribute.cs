namespace Schoolday.Desktop.Tests.UI;

/// <summary>A test that opens a real window; skipped where no display is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: run under xvfb-run -a -s \"-screen 0 1280x720x24\"";
    }
}
