namespace Schoolday.Desktop.Tests;

/// <summary>A test that opens the real window: skipped with the reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>Why window tests are skipped here, or null when there is a display.</summary>
    public static string? NoDisplay =>
        DesktopWindow.HasDisplay ? null : "No display (DISPLAY/WAYLAND_DISPLAY unset): window tests need one, e.g. xvfb-run";

    public WindowFactAttribute()
    {
        if (NoDisplay is { } reason) Skip = reason;
    }
}
