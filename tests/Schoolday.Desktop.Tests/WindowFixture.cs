using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;
using Schoolday.Packages;

namespace Schoolday.Desktop.Tests;

/// <summary>One window for all window tests: raylib drives a single window per process.</summary>
public sealed class WindowFixture : IDisposable
{
    private DesktopWindow? _window;

    /// <summary>The window, drawing the UI canvas with the game's fonts above the 3D view.</summary>
    public DesktopWindow Window => _window ??= new DesktopWindow(contentRoot: ContentRoot);

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot { get; } = FindContent();

    public string Folder { get; } = Directory.CreateTempSubdirectory("schoolday-window-").FullName;

    /// <summary>A fresh world attached to the window, quiet on the console.</summary>
    public World NewWorld()
    {
        var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false }, ContentRoot = ContentRoot });
        Window.Attach(world);
        return world;
    }

    /// <summary>Runs frames at the window's pace, then saves and loads a screenshot.</summary>
    public Texture Shoot(World world, string name, int frames = 3)
    {
        for (int i = 0; i < frames; i++) world.RunFrame(Window.NextFrame());
        string path = Path.Combine(Folder, name + ".png");
        Window.SaveScreenshot(path);
        return Texture.FromFile(path);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Schoolday.slnx")) && Directory.Exists(content)) return content;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        _window?.Dispose();
        // Set SCHOOLDAY_KEEP_SHOTS to look at the screenshots after a run.
        if (Environment.GetEnvironmentVariable("SCHOOLDAY_KEEP_SHOTS") is null) Directory.Delete(Folder, recursive: true);
    }
}

// Every test that draws is in this collection, so they run one after another on the one window
// and GL context raylib keeps per process; the rest of the suite runs in parallel beside them.
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
