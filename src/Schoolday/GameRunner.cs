using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Schoolday.Engine.Core;
using Schoolday.Engine.Input;
using Schoolday.Engine.Navigation;
using Schoolday.Engine.Physics;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Scenes;
using Schoolday.Packages;

namespace Schoolday;

/// <summary>
/// Runs the game as the command line asked: headless (fixed 1/60 s frames as fast as possible,
/// no window, no audio device) or in a window from the host's factory. Everything that can be
/// checked (script, content, start scene) is checked before the preference store is opened, so
/// bad input writes nothing.
/// </summary>
public sealed class GameRunner
{
    /// <summary>The frame time of headless runs.</summary>
    public const float HeadlessFrame = 1f / 60f;

    private readonly RunOptions _options;
    private readonly TextWriter _error;
    private readonly Func<IGameWindow>? _windowFactory;

    public GameRunner(RunOptions options, TextWriter error, Func<IGameWindow>? windowFactory = null, string? contentRoot = null)
    {
        _options = options;
        _error = error;
        _windowFactory = windowFactory;
        ContentRoot = contentRoot ?? ContentFolder.Locate();
    }

    public string ContentRoot { get; }

    /// <summary>Called after every frame with the running world (tests watch a run with it).</summary>
    public Action<World>? AfterEachFrame { get; init; }

    /// <summary>The deployment settings of the run (content/settings.yaml with the --set overrides).</summary>
    public DeploymentSettings? Settings { get; private set; }

    public int Run()
    {
        CheckOutputs();
        var script = _options.ScriptPath is null ? null : InputScript.Load(_options.ScriptPath);
        if (!_options.Headless && _windowFactory is null)
            throw new UsageException("this build has no window host; run with --headless");
        // The window opens before anything is written, so a machine without a display gets one
        // line and an untouched data folder.
        (ContentLibrary Content, SceneRegistry Registry, ScenePlan Plan, TimeSpan ReadTime)? start = null;
        var window = OpenWindowWhile(() => start = CheckContent(), out string? windowFailure);
        if (start is null)
        {
            window?.Dispose();
            return ExitCode.BadInput;
        }
        if (windowFailure is not null)
        {
            _error.WriteLine("schoolday: " + windowFailure);
            return ExitCode.BadInput;
        }
        try
        {
            Settings = DeploymentSettings.Load(Path.Combine(ContentRoot, DeploymentSettings.FileName), _options.Settings);
            if (Settings.FirstProblem(SettingRules.For(ContentRoot)) is { } problem) throw new FormatException(problem);
        }
        catch (ContentException e)
        {
            window?.Dispose();
            foreach (var error in e.Errors) _error.WriteLine(error);
            return ExitCode.BadInput;
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            window?.Dispose();
            _error.WriteLine("schoolday: " + e.Message);
            return ExitCode.BadInput;
        }

        var log = new EngineLog();
        var application = new Application(new ApplicationOptions
        {
            DataFolder = _options.DataDir,
            Offline = _options.Offline,
            Log = log,
            PackageIdentifier = Settings.Get("package_identifier", "com.schoolday.game"),
        });
        World? world = null;
        try
        {
            Directory.CreateDirectory(application.DataFolder);
            // Good input: the checked plan may now be kept for the next run, and later scenes too.
            if (start.Value.Content.PlanCache is { } plans)
            {
                plans.Writable = true;
                plans.Write(start.Value.Plan, start.Value.Content);
            }
            RotatingLogFile.AddTo(log, Path.Combine(application.DataFolder, "engine.log"), Path.Combine(application.DataFolder, "engine.1.log"));
            start.Value.Content.PlanCache?.ReportTo(log);
            DataFile.SweepLeftovers(application.DataFolder, LeftoverAge, log);
            if (_options.LogPath is not null) log.AddFile(_options.LogPath);
            var prefs = PreferenceStore.Open(Path.Combine(application.DataFolder, "prefs.db"), log);
            world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = _options.Seed, Log = log, ContentRoot = ContentRoot });
            world.Prefs = prefs;
            world.Application = application;
            world.Settings = Settings;
            if (window is null) world.Presenter = new HeadlessPresenter();
            else window.Attach(world);
            var player = script is null ? null : new ScriptPlayer(script, world.InputSource, window, reachable => application.ReachabilityOverride = reachable);
            if (player is not null) world.InputSource = player;

            world.GetSystem<NavigationSystem>().CacheFolder = Path.Combine(application.DataFolder, "navmesh");
            if (Settings.GetBool(LiveReload.Setting, false))
                world.GetSystem<LiveReload>().Watch(ContentRoot, () => world.Settings = DeploymentSettings.Load(Path.Combine(ContentRoot, DeploymentSettings.FileName), _options.Settings));
            // The content checked above is the content the game runs on: nothing is read twice.
            var scenes = world.GetSystem<SceneManager>();
            scenes.UseContent(start.Value.Content, start.Value.Registry);
            long building = Stopwatch.GetTimestamp();
            scenes.LoadNow(start.Value.Plan);
            log.Info($"Start scene {start.Value.Plan.Name}: read in {start.Value.ReadTime.TotalMilliseconds:0.0} ms from the "
                + $"{(start.Value.Plan.FromKeptPlan ? "kept plan" : "scene file")}, built in {Stopwatch.GetElapsedTime(building).TotalMilliseconds:0.0} ms");
            int code = Loop(world, window, player);
            prefs.Flush();
            if (_options.DumpPath is not null && !TryDump(world, _options.DumpPath)) return ExitCode.BadInput;
            return code;
        }
        catch (Exception e)
        {
            log.Exception(e, "Unhandled exception");
            _error.WriteLine($"schoolday: unhandled exception: {e.Message}");
            return ExitCode.Crashed;
        }
        finally
        {
            window?.Dispose();
            // Disposing the world destroys its objects, so a later run in this process publishes its own managers.
            if (world is not null) world.Dispose();
            else log.Dispose();
        }
    }

    // A start spends its time reading the start scene, opening the window and loading the database
    // engine: the content is checked on a worker while this thread does the other two, then runs
    // the physics engine's code once so that the level's first frames do not. Returns the
    // window, or null headless or when it could not open (then with the reason).
    private IGameWindow? OpenWindowWhile(Action check, out string? failure)
    {
        failure = null;
        ExceptionDispatchInfo? checkFailure = null;
        var worker = new Thread(() =>
        {
            try
            {
                check();
            }
            catch (Exception e)
            {
                checkFailure = ExceptionDispatchInfo.Capture(e);
            }
        }) { Name = "Content check" };
        worker.Start();
        PreferenceStore.Warm();
        IGameWindow? window = null;
        try
        {
            if (!_options.Headless) window = _windowFactory!();
        }
        catch (InvalidOperationException e)
        {
            failure = e.Message;
        }
        PhysicsSystem.Warm();
#pragma warning disable RS0030 // before the first frame: the window and the content check open side by side
        worker.Join();
#pragma warning restore RS0030
        if (checkFailure is not null)
        {
            window?.Dispose();
            checkFailure.Throw();
        }
        return window;
    }

    // Every file and folder the run writes is checked before anything is written.
    private void CheckOutputs()
    {
        if (_options.DataDir is { } dataDir)
        {
            if (WritablePath.FolderProblem(dataDir) is { } folder) throw new UsageException("option --data-dir: " + folder);
        }
        else if (WritablePath.FolderProblem(Application.UserDataFolder()) is { } userFolder)
        {
            throw new UsageException($"the data folder {userFolder}; choose another with --data-dir");
        }
        if (_options.DumpPath is { } dump && WritablePath.FileProblem(dump) is { } dumpProblem)
            throw new UsageException("option --dump: " + dumpProblem);
        if (_options.LogPath is { } log && WritablePath.FileProblem(log) is { } logProblem)
            throw new UsageException("option --log: " + logProblem);
    }

    // The end-of-run dump can still fail (the disk filled up meanwhile): one line, and the store keeps what the run saved.
    private bool TryDump(World world, string path)
    {
        try
        {
            StateDump.Write(world, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            world.Log.Error($"--dump {path}: {e.Message}");
            _error.WriteLine($"schoolday: option --dump: '{path}' cannot be written: {e.Message}");
            return false;
        }
    }

    // Reads the scene list and the start scene, or prints every content error and returns null.
    private (ContentLibrary Content, SceneRegistry Registry, ScenePlan Plan, TimeSpan ReadTime)? CheckContent()
    {
        long reading = Stopwatch.GetTimestamp();
        // Plans kept by an earlier run are read here; nothing is written before the input is known to be good.
        var content = new ContentLibrary(ContentRoot) { PlanCache = KeptPlans(), DecodeImagesAhead = !_options.Headless };
        try
        {
            var registry = SceneRegistry.Load(content);
            var name = _options.Scene ?? registry.NameAt(0)!;
            if (registry.IndexOf(name) < 0)
                throw new UsageException($"option --scene: '{name}' is not a scene of the build ({string.Join(", ", registry.Names)})");
            var plan = ScenePlan.Read(content.FullPath(ContentLibrary.ScenePath(name)), content);
            return (content, registry, plan, Stopwatch.GetElapsedTime(reading));
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors) _error.WriteLine(error);
            return null;
        }
    }

    // Temporary files older than this are a killed run's; younger ones may be another instance's write.
    private static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    // The folder next to the program with the plans its build made of its scenes (validate --keep-plans).
    private const string ShippedPlans = "plans";

    // The data folder's kept plans, then those that came with the program; none when the folder
    // option is unusable (the options check reports that).
    private PlanCache? KeptPlans()
    {
        try
        {
            var dataFolder = Path.GetFullPath(_options.DataDir ?? Application.UserDataFolder());
            return new PlanCache(Path.Combine(dataFolder, "plans"), Path.Combine(AppContext.BaseDirectory, ShippedPlans)) { Writable = false };
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    private int Loop(World world, IGameWindow? window, ScriptPlayer? player)
    {
        while (true)
        {
            float delta = window?.NextFrame() ?? HeadlessFrame;
            world.RunFrame(delta);
            AfterEachFrame?.Invoke(world);

            if (player is not null)
            {
                switch (player.Outcome)
                {
                    case ScriptOutcome.Finished or ScriptOutcome.Quit:
                        return ExitCode.Normal;
                    case ScriptOutcome.TimedOut:
                        _error.WriteLine("schoolday: " + player.Failure);
                        world.Log.Error(player.Failure!);
                        return ExitCode.WaitTimedOut;
                    case ScriptOutcome.Failed:
                        _error.WriteLine("schoolday: " + player.Failure);
                        world.Log.Error(player.Failure!);
                        return ExitCode.BadInput;
                }
            }
            if (world.Application.QuitRequested || window?.CloseRequested == true) return ExitCode.Normal;
            if (_options.Seconds is { } seconds && world.Time.RealTime >= seconds - 1e-9) return ExitCode.Normal;
        }
    }
}
