using System.Diagnostics;
using System.Numerics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Engine.UI;

namespace Schoolday.Game.Tests;

/// <summary>
/// A headless world over the game's real content with a fresh data folder, stepped in fixed
/// 1/60 s frames, with a mouse that clicks UI elements at their screen centre.
/// </summary>
internal sealed class GameWorld : IDisposable, IInputSource
{
    public const float Frame = 1f / 60f;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "schoolday-tests", Guid.NewGuid().ToString("N"));
    private Vector2 _mouse = new(-100f, -100f);
    private bool _mouseHeld;
    private readonly Dictionary<Key, bool> _keys = new();

    static GameWorld() => ComponentCatalog.AddAssembly(System.Reflection.Assembly.Load("Schoolday.Game"));

    /// <param name="settings">Deployment settings (none when left out).</param>
    /// <param name="openLink">Receives what the application would start to open a link.</param>
    public GameWorld(int seed = 1, bool offline = false, PreferenceStore? prefs = null,
        DeploymentSettings? settings = null, Action<ProcessStartInfo>? openLink = null)
    {
        var log = new EngineLog { Console = false };
        World = new World(new WorldOptions { Seed = seed, Log = log, ContentRoot = ContentRoot });
        if (prefs is not null) World.Prefs = prefs;
        World.Application = new Application(new ApplicationOptions { DataFolder = _dataFolder, Offline = offline, Log = log, StartOpener = openLink });
        if (settings is not null) World.Settings = settings;
        World.InputSource = this;
        World.Presenter = Presenter;
    }

    /// <summary>Counts the frames, so that each frame runs the GUI pass as in a window.</summary>
    public HeadlessPresenter Presenter { get; } = new();

    public World World { get; }

    public PreferenceStore Prefs => World.Prefs;

    public EngineLog Log => World.Log;

    /// <summary>The repository's content folder.</summary>
    public static string ContentRoot { get; } = FindContent();

    /// <summary>Replaces the current scene with a scene of the build, now.</summary>
    public GameWorld Load(string scene)
    {
        World.GetSystem<SceneManager>().LoadNow(scene);
        return this;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.RunFrame(Frame);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Frame));

    public SceneObject Find(string path) =>
        World.FindByPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Presses and releases the mouse on a UI element's centre (two frames).</summary>
    public void Click(string path)
    {
        var placement = Find(path).GetComponent<IScreenPlacement>()
            ?? throw new InvalidOperationException($"'{path}' is not placed on the screen");
        _mouse = placement.ScreenCenter;
        _mouseHeld = true;
        Frames(1);
        _mouseHeld = false;
        Frames(1);
    }

    /// <summary>Holds a key down, or lets it go, from the next frame on.</summary>
    public void Key(Key key, bool held) => _keys[key] = held;

    void IInputSource.Poll(InputState input, World world)
    {
        input.SetMousePosition(_mouse);
        input.SetMouseButton(MouseButton.Left, _mouseHeld);
        foreach (var (key, held) in _keys) input.SetKey(key, held);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "build.yaml"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        World.Dispose();
        if (Directory.Exists(_dataFolder)) Directory.Delete(_dataFolder, recursive: true);
    }
}
