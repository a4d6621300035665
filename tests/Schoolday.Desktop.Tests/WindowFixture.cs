using Schoolday.Engine.Core;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop.Tests;

/// <summary>One window for all window tests: raylib drives a single window per process.</summary>
public sealed class WindowFixture : IDisposable
{
    private DesktopWindow? _window;

    public DesktopWindow Window => _window ??= new DesktopWindow();

    public string Folder { get; } = Directory.CreateTempSubdirectory("schoolday-window-").FullName;

    /// <summary>A fresh world attached to the window, quiet on the console.</summary>
    public World NewWorld()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new EngineLog { Console = false } });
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

    public void Dispose()
    {
        _window?.Dispose();
        // Set SCHOOLDAY_KEEP_SHOTS to look at the screenshots after a run.
        if (Environment.GetEnvironmentVariable("SCHOOLDAY_KEEP_SHOTS") is null) Directory.Delete(Folder, recursive: true);
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Window";
}
