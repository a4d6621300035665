using System.Numerics;
using System.Runtime.CompilerServices;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Packages;

namespace Schoolday.Scripting;

/// <summary>
/// A headless world stepped in fixed frames of real time, with a <see cref="ScriptedInput"/> and
/// steps that drive it as a player would: clicks and drags at UI paths (checked to be clickable),
/// key presses, axes and buttons held for a time, and waits until a condition holds.
/// </summary>
public class WorldFixture : IDisposable
{
    /// <summary>The frame time: 60 frames a second, as headless runs of the game.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <param name="options">How the world is made; one without a schedule of its own runs the game's (<see cref="PackageSchedule"/>).</param>
    public WorldFixture(WorldOptions? options = null)
    {
        options ??= new WorldOptions { Seed = 1, Log = new EngineLog { Console = false } };
        if (options.Schedule == FrameSchedule.Empty)
            options = new WorldOptions { Seed = options.Seed, Log = options.Log, ContentRoot = options.ContentRoot, Schedule = PackageSchedule.Frame };
        World = new World(options);
        World.InputSource = Input;
        World.Presenter = Presenter;
    }

    public World World { get; }

    /// <summary>Counts the frames, so that each frame runs the GUI pass as in a window.</summary>
    public HeadlessPresenter Presenter { get; } = new();

    public ScriptedInput Input { get; } = new();

    public EngineLog Log => World.Log;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) World.RunFrame(FrameSeconds);
    }

    /// <summary>Runs whole frames that add up to at least <paramref name="seconds"/>.</summary>
    public void Seconds(double seconds) => Frames(FramesIn(seconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds; after <paramref name="timeout"/> seconds it fails naming the condition.</summary>
    public void Until(Func<bool> condition, double timeout = 10,
        [CallerArgumentExpression(nameof(condition))] string description = "")
    {
        int limit = FramesIn(timeout);
        for (int i = 0; !condition(); i++)
        {
            if (i >= limit) throw new TimeoutException($"'{description}' did not hold within {timeout} s");
            World.RunFrame(FrameSeconds);
        }
    }

    public SceneObject Find(string path) =>
        World.FindByPath(path) ?? throw new InvalidOperationException($"no object at '{path}'");

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");

    /// <summary>Presses and releases the pointer on a UI element's centre (two frames); fails if a player could not click it.</summary>
    public void Click(string path) => ClickAt(UiAim.Clickable(World, path));

    public void ClickAt(Vector2 at)
    {
        Input.Click(at);
        RunGestures();
    }

    /// <summary>A drag from a UI element (checked to be clickable) to another one or a point, over real seconds.</summary>
    public void Drag(string from, string to, double seconds = 0.25) =>
        DragAt(UiAim.Clickable(World, from), UiAim.Shown(World, to), seconds);

    public void DragAt(Vector2 from, Vector2 to, double seconds = 0.25)
    {
        Input.Drag(from, to, seconds);
        RunGestures();
    }

    /// <summary>A finger touching a point for one frame.</summary>
    public void Tap(Vector2 at)
    {
        Input.Tap(at);
        RunGestures();
    }

    /// <summary>A key down for one frame and up the next.</summary>
    public void PressKey(Key key)
    {
        Input.PressKey(key);
        RunGestures();
    }

    /// <summary>Holds a key for a time, then lets go.</summary>
    public void HoldKey(Key key, double seconds)
    {
        Input.KeyDown(key);
        Seconds(seconds);
        Input.KeyUp(key);
    }

    /// <summary>Holds a virtual axis at a value for a time, then sets it back to 0.</summary>
    public void Axis(string name, float value, double seconds)
    {
        Input.SetAxis(name, value);
        Seconds(seconds);
        Input.SetAxis(name, 0f);
    }

    /// <summary>Holds a virtual button for a time, then lets go.</summary>
    public void Button(string name, double seconds)
    {
        Input.SetButton(name, true);
        Seconds(seconds);
        Input.SetButton(name, false);
    }

    private void RunGestures()
    {
        while (Input.Busy) World.RunFrame(FrameSeconds);
    }

    private static int FramesIn(double seconds) => (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);

    public virtual void Dispose()
    {
        World.Dispose();
        GC.SuppressFinalize(this);
    }
}
