using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Schoolday.Desktop.UI;
using Schoolday.Engine.Audio;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Rendering;

namespace Schoolday.Desktop;

/// <summary>
/// The game's native window: paces frames at the world's target frame rate, feeds the engine's
/// input from the keyboard, mouse and the first gamepad, draws the scene and the overlays, locks
/// and hides the cursor when the game asks, and plays sound when the machine has an audio device.
/// F11 toggles full screen and F12 saves a screenshot into the data folder; Esc is left to the
/// game. Minimising the window pauses the application.
/// </summary>
public sealed class DesktopWindow : IGameWindow, IFramePresenter, IInputSource
{
    public const string Title = "Schoolday";

    private readonly RaylibInput _input = new();
    private readonly GamepadInput _gamepad = new(new RaylibGamepad());
    private readonly SceneRenderer _renderer;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private World? _world;
    private RaylibAudioDevice? _audio;
    private long _lastFrame = -1;
    private bool _minimised;
    private int _windowedWidth;
    private int _windowedHeight;
    private System.Numerics.Vector2 _windowedPosition;
    private string? _pendingScreenshot;
    private string? _placementFile;
    private bool _disposed;
    private DisplayOptions? _display;

    /// <summary>
    /// Opens the window; without a display this throws instead of crashing the process. With a
    /// content folder the window draws the UI canvas (fonts from that folder) above the 3D view.
    /// </summary>
    public DesktopWindow(int width = Screen.ReferenceWidth, int height = Screen.ReferenceHeight, string? contentRoot = null)
    {
        if (!HasDisplay)
            throw new InvalidOperationException("No display: set DISPLAY or WAYLAND_DISPLAY (or run with --headless, or under xvfb-run)");
        Display = new WindowDisplay(this);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (OpenGL 3.3 is needed)");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetTargetFPS(60);
        try
        {
            // A software rasteriser spends its frame on pixels: it gets the one-lookup shadow edges.
            _renderer = new SceneRenderer(softShadows: !GlExports.SoftwareRasteriser);
        }
        catch
        {
            // Shaders that do not compile leave no half-open window behind.
            Raylib.CloseWindow();
            throw;
        }
        Overlays.Add(new DebugOverlayPainter());
        if (contentRoot is null)
        {
            Overlays.Add(new GuiLabelPainter());
        }
        else
        {
            // The UI painter draws the immediate-mode labels and the toast itself, in the game's
            // fonts (the built-in one has no accented letters).
            Overlays.Add(new UiPainter(contentRoot));
        }
        // The developer's aids go over everything the game draws; each is idle until switched on.
        Overlays.Add(new FrameChartPainter());
        Overlays.Add(new ReloadNoticePainter());
        Overlays.Add(Inspector);
    }

    /// <summary>The developer's inspector panel (F1, with <c>developer_inspector</c> on).</summary>
    public Inspector.InspectorPanel Inspector { get; } = new();

    /// <summary>Shadow edges filtered over 3×3 texels rather than one (set by the driver the window runs on).</summary>
    internal bool SoftShadows
    {
        get => _renderer.SoftShadows;
        set => _renderer.SoftShadows = value;
    }

    /// <summary>True when a display server is there to open a window on.</summary>
    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Drawn after the 3D pass in this order (the UI canvas painter goes first, the GUI labels and toast last).</summary>
    public List<IOverlayPainter> Overlays { get; } = new();

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Whether the window comes back where it was, as big and as full-screen as when the game last
    /// closed (kept in the first attached world's data folder). Off for tests and benchmarks.
    /// </summary>
    public bool RememberPlacement { get; init; }

    /// <summary>The window's mouse cursor, handed to every attached world (the world does not own it).</summary>
    public ICursor Cursor { get; } = new RaylibCursor();

    private sealed class WindowDisplay(DesktopWindow window) : IDisplay
    {
        public DisplayOptions Options => window.Options;

        public void Apply(DisplayOptions options) => window.Apply(options);
    }

    /// <summary>Whether the machine's audio device opened (false: the game runs silent).</summary>
    public bool AudioOn => _audio is not null;

    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        world.Presenter = this;
        world.InputSource = this;
        world.Cursor = Cursor;
        world.Display = Display;
        // Until the new world applies the player's choice, its own target frame rate paces it.
        _display = null;
        if (RememberPlacement && _placementFile is null)
        {
            _placementFile = Path.Combine(world.Application.DataFolder, WindowPlacement.FileName);
            if (WindowPlacement.Load(_placementFile, world.Log) is { } placement) Restore(placement);
        }
        UpdateScreenSize(world);
        _audio ??= RaylibAudioDevice.TryOpen(world.Log);
        world.GetSystem<AudioSystem>().Device = _audio;
    }

    public float NextFrame()
    {
        var world = _world;
        if (world is not null)
        {
            // The player's cap, once the game applied the settings; uncapped is 0 for raylib too.
            int fps = Math.Max(0, _display?.FrameRateCap ?? world.Time.TargetFrameRate);
            Raylib.SetTargetFPS(fps);
            HandleWindowKeys(world);
            UpdateScreenSize(world);
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != _minimised)
            {
                // Minimising is the desktop's "sent to the background"; losing focus alone is not.
                _minimised = minimised;
                world.SendApplicationPause(minimised);
            }
        }
        long now = _clock.ElapsedTicks;
        float seconds = _lastFrame < 0
            ? 1f / Math.Max(1, world?.Time.TargetFrameRate ?? 60)
            : (float)((now - _lastFrame) / (double)Stopwatch.Frequency);
        _lastFrame = now;
        return seconds;
    }

    public void Present(World world)
    {
        Raylib.BeginDrawing();
        DrawFrame(world);
        if (_pendingScreenshot is { } path)
        {
            _pendingScreenshot = null;
            Capture(path, world.Log);
        }
        world.Timings.Mark(TimedPart.Present);
        Raylib.EndDrawing();
    }

    public void Poll(InputState input, World world)
    {
        _input.Poll(input, world);
        _gamepad.Poll(input, world.Time.UnscaledDeltaTime);
    }

    /// <summary>Draws the current state again and writes it to a PNG file at exactly this path.</summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var world = _world ?? throw new InvalidOperationException("Attach a world before taking screenshots");
        Raylib.BeginDrawing();
        DrawFrame(world);
        bool saved = Capture(path, world.Log);
        Raylib.EndDrawing();
        if (!saved) throw new IOException($"The screenshot '{path}' could not be written (see the engine log)");
    }

    private void DrawFrame(World world)
    {
        var camera = world.GetSystem<RenderSystem>().ActiveCamera;
        if (camera is null) Raylib.ClearBackground(Raylib_cs.Color.Black);
        else _renderer.Draw(world, camera);
        for (int i = 0; i < Overlays.Count; i++)
        {
            try
            {
                Overlays[i].Draw(world);
            }
            catch (Exception e)
            {
                world.Log.Exception(e, Overlays[i].GetType().Name);
            }
        }
    }

    private static bool Capture(string path, EngineLog log)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var directory = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            Image image = Raylib.LoadImageFromScreen();
            // Written under a name of its own and renamed into place, so that what stood at the
            // path (a link, a FIFO) is replaced, never written through; the extension picks the format.
            var full = Path.GetFullPath(path);
            var temporary = Path.Combine(Path.GetDirectoryName(full)!,
                "." + Path.GetFileName(full) + AtomicFile.TemporaryMark + Guid.NewGuid().ToString("N")[..12] + Path.GetExtension(full));
            bool written = Raylib.ExportImage(image, temporary);
            Raylib.UnloadImage(image);
            if (written) File.Move(temporary, full, overwrite: true);
            else File.Delete(temporary);
            if (written) log.Info("Screenshot saved to " + path);
            else log.Error("Screenshot could not be written to " + path);
            return written;
        }
        catch (Exception e)
        {
            log.Error($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void HandleWindowKeys(World world)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            string name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
            _pendingScreenshot = Path.Combine(world.Application.DataFolder, name);
        }
    }

    /// <summary>
    /// The window's display mode, size, pacing and picture, handed to every attached world. It is
    /// an object of its own: a world disposes its services, and the window outlives the world.
    /// </summary>
    public IDisplay Display { get; }

    /// <summary>The options the game last applied, or what the window is now before it applied any.</summary>
    internal DisplayOptions Options => _display ?? DisplayOptions.Default with
    {
        Fullscreen = IsFullscreen, Width = Placement().Width, Height = Placement().Height,
        Shadows = _renderer.Shadows, RenderScale = _renderer.RenderScale,
    };

    /// <summary>Full screen or a window of the size asked (kept on the monitor), vsync, the frame cap and the 3D view's quality.</summary>
    internal void Apply(DisplayOptions options)
    {
        try
        {
            if (options.Fullscreen != IsFullscreen) ToggleFullscreen();
            if (!options.Fullscreen && (Raylib.GetScreenWidth() != options.Width || Raylib.GetScreenHeight() != options.Height))
            {
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Math.Min(options.Width, Raylib.GetMonitorWidth(monitor)), Math.Min(options.Height, Raylib.GetMonitorHeight(monitor)));
            }
            if (options.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _renderer.Shadows = options.Shadows;
            // A software rasteriser keeps the one-lookup edges even at high quality.
            _renderer.SoftShadows = options.Shadows == ShadowQuality.High && !GlExports.SoftwareRasteriser;
            _renderer.RenderScale = options.RenderScale;
            _display = options;
        }
        catch (Exception e)
        {
            _world?.Log.Error("Display settings could not be applied: " + e.Message);
        }
    }

    private void Restore(WindowPlacement placement)
    {
        int monitor = Raylib.GetCurrentMonitor();
        placement = placement.ClampedTo(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowSize(placement.Width, placement.Height);
        if (OnAMonitor(placement.X, placement.Y)) Raylib.SetWindowPosition(placement.X, placement.Y);
        if (placement.Fullscreen) ToggleFullscreen();
    }

    // A window placed where no monitor is any more (one was unplugged) stays where the system put it.
    private static bool OnAMonitor(int x, int y)
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            if (x >= origin.X && y >= origin.Y && x < origin.X + Raylib.GetMonitorWidth(i) - 40 && y < origin.Y + Raylib.GetMonitorHeight(i) - 40)
                return true;
        }
        return false;
    }

    internal WindowPlacement Placement()
    {
        bool fullscreen = IsFullscreen;
        var position = fullscreen ? _windowedPosition : Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y,
            fullscreen ? _windowedWidth : Raylib.GetScreenWidth(), fullscreen ? _windowedHeight : Raylib.GetScreenHeight(), fullscreen);
    }

    /// <summary>
    /// Full screen as a borderless window over the whole monitor, which leaves again on the next
    /// toggle at the windowed size and place; window.json records the change at once.
    /// </summary>
    internal void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            _windowedPosition = Raylib.GetWindowPosition();
        }
        Raylib.ToggleBorderlessWindowed();
        if (!IsFullscreen)
        {
            Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
            Raylib.SetWindowPosition((int)_windowedPosition.X, (int)_windowedPosition.Y);
        }
        if (_display is { } display) _display = display with { Fullscreen = IsFullscreen };
        if (_placementFile is not null && _world is { } world) Placement().Save(_placementFile, world.Log);
    }

    internal static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static void UpdateScreenSize(World world)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (width > 0 && height > 0)
        {
            world.Screen.Width = width;
            world.Screen.Height = height;
        }
    }

    /// <summary>Releases the GPU copies and the audio device and closes the window; safe to call twice.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_world is { } world)
        {
            if (world.Presenter == this) world.Presenter = null;
            if (world.InputSource == this) world.InputSource = null;
            if (world.Cursor == Cursor) world.Cursor = new CursorState();
            if (world.Display == Display) world.Display = new RememberedDisplay();
            if (_placementFile is not null) Placement().Save(_placementFile, world.Log);
            var audio = world.FindSystem<AudioSystem>();
            if (audio is not null && audio.Device == _audio) audio.Device = null;
        }
        _audio?.Dispose();
        foreach (var overlay in Overlays) (overlay as IDisposable)?.Dispose();
        _renderer.Dispose();
        Raylib.CloseWindow();
    }
}
