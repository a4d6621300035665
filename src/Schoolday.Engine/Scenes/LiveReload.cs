using System.Collections.Concurrent;
using System.Diagnostics;
using Schoolday.Engine.Core;
using Schoolday.Engine.Text;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Live content reload for the people who make the game (the <c>developer_live_reload</c>
/// setting): the content folder is watched, and once a burst of saves has settled the active
/// scene is read again from its files and patched in place (<see cref="LivePatch"/>): what the
/// files changed is written into the running scene, everything else (where the player stands,
/// the level, the clock, the preference store) stays. A change that does not read is retried for
/// a moment (an editor may still be writing) and then shown as <see cref="Notice"/>, with the
/// running scene left as it was; fixing the file clears it. settings.yaml and the string tables are
/// read again too.
/// The scene is read on the game thread: a save costs the frame it is read in.
/// </summary>
public sealed class LiveReload : WorldSystem, IDisposable
{
    public const string Setting = "developer_live_reload";

    // A save is often several writes: the reload waits for this much quiet.
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(150);
    // A file that does not read may be half written: it is read again for this long before it is reported.
    private static readonly TimeSpan Retrying = TimeSpan.FromMilliseconds(600);
    private static readonly string[] ContentKinds = [".yaml", ".yml", ".png", ".jpg", ".glb", ".gltf", ".wav", ".ogg", ".ttf"];

    private readonly ConcurrentQueue<string> _events = new();
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private string _root = "";
    private Action? _readSettings;
    private long _lastEvent;
    private long _failingSince;
    private long _nextTry;

    /// <summary>What the last change that could not be read says (file, line and message), or null.</summary>
    public string? Notice { get; private set; }

    /// <summary>How many reloads reached the running scene.</summary>
    public int Reloads { get; private set; }

    /// <summary>What the last reload did.</summary>
    public PatchCounts LastPatch { get; private set; }

    /// <summary>
    /// Starts watching a content folder; <paramref name="readSettings"/> reads settings.yaml again
    /// the way the run did (with its overrides) and hands it to the world. A watcher that cannot
    /// start is logged and nothing reloads.
    /// </summary>
    public void Watch(string contentRoot, Action readSettings)
    {
        _root = Path.GetFullPath(contentRoot);
        _readSettings = readSettings;
        try
        {
            _watcher = new FileSystemWatcher(_root)
            {
                IncludeSubdirectories = true,
                NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size,
            };
            _watcher.Changed += (_, e) => Seen(e.FullPath);
            _watcher.Created += (_, e) => Seen(e.FullPath);
            _watcher.Deleted += (_, e) => Seen(e.FullPath);
            _watcher.Renamed += (_, e) => Seen(e.FullPath);
            _watcher.Error += (_, e) => World.MainThread.Post(() => World.Log.Error("Live reload: the content watcher failed: " + e.GetException().Message));
            _watcher.EnableRaisingEvents = true;
            World.Log.Info($"Live reload: watching {_root}");
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            World.Log.Error($"Live reload: {_root} cannot be watched: {e.Message}");
            _watcher?.Dispose();
            _watcher = null;
        }
    }

    // On the watcher's thread: only the path and the time are noted.
    private void Seen(string fullPath)
    {
        if (!ContentKinds.Contains(Path.GetExtension(fullPath), StringComparer.OrdinalIgnoreCase)) return;
        _events.Enqueue(Path.GetRelativePath(_root, fullPath).Replace('\\', '/'));
        Interlocked.Exchange(ref _lastEvent, Stopwatch.GetTimestamp());
    }

    protected internal override void FrameUpdate(float deltaTime)
    {
        while (_events.TryDequeue(out var path)) _changed.Add(path);
        if (_changed.Count == 0 || Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastEvent)) < Quiet || Stopwatch.GetTimestamp() < _nextTry) return;
        if (_changed.Contains(DeploymentSettings.FileName) && !ReloadSettings()) return;
        _changed.Remove(DeploymentSettings.FileName);
        if (_changed.Any(IsStringTable) && !ReloadStrings()) return;
        _changed.RemoveWhere(IsStringTable);
        if (_changed.Count > 0 && !ReloadScene()) return;
        _changed.Clear();
        _failingSince = 0;
    }

    private bool ReloadSettings()
    {
        try
        {
            _readSettings!();
            World.Log.Info("Live reload: settings.yaml read again");
            return true;
        }
        catch (ContentException e)
        {
            return Failed(e.Errors);
        }
    }

    private static bool IsStringTable(string contentPath) => contentPath.StartsWith(Strings.Folder + "/", StringComparison.Ordinal);

    // The tables are read afresh, in the language of the moment, and every label shows its words again.
    private bool ReloadStrings()
    {
        var content = new ContentLibrary(_root);
        try
        {
            foreach (var file in Directory.GetFiles(content.FullPath(Strings.Folder), "*.yaml")) StringTable.Read(file, content.DisplayPath(file));
        }
        catch (ContentException e)
        {
            return Failed(e.Errors);
        }
        var strings = Strings.Load(_root, World.Log);
        strings.Use(Strings.Of(World).Language);
        World.SetService(strings);
        UI.TextLabel.LocalizeAll(World);
        if (Notice is not null) World.Log.Info("Live reload: the content reads again");
        Notice = null;
        World.Log.Info("Live reload: the string tables read again");
        return true;
    }

    // Reads the active scene from its files again (every prefab and asset afresh) and patches the
    // running one; false while a file that does not read is still being retried.
    private bool ReloadScene()
    {
        var scenes = World.GetSystem<SceneManager>();
        if (scenes.ActiveSceneName is not { } name) return true;
        var content = new ContentLibrary(_root);
        ScenePlan fresh;
        try
        {
            fresh = ScenePlan.Read(content.FullPath(ContentLibrary.ScenePath(name)), content);
        }
        catch (ContentException e)
        {
            return Failed(e.Errors);
        }
        var changed = _changed.ToArray();
        bool Changed(string contentPath) => content.FilesRead([contentPath]).Any(changed.Contains);
        LastPatch = LivePatch.Apply(World, scenes.Plan(name), fresh, asset => Changed(asset.ContentPath));
        scenes.Replace(fresh, content);
        foreach (var obj in World.AllObjects())
        {
            foreach (var component in obj.Components)
            {
                if (component is IContentReloadReceiver receiver) receiver.OnContentReloaded(content, Changed);
            }
        }
        Reloads++;
        if (Notice is not null) World.Log.Info("Live reload: the content reads again");
        Notice = null;
        World.Log.Info($"Live reload of {string.Join(", ", changed.Order(StringComparer.Ordinal))}: {LastPatch}");
        return true;
    }

    private bool Failed(IReadOnlyList<ContentError> errors)
    {
        long now = Stopwatch.GetTimestamp();
        if (_failingSince == 0) _failingSince = now;
        if (Stopwatch.GetElapsedTime(_failingSince) < Retrying)
        {
            _nextTry = now + (long)(Quiet.TotalSeconds * Stopwatch.Frequency);
            return false;
        }
        string notice = errors[0].ToString() + (errors.Count > 1 ? $" (and {errors.Count - 1} more)" : "");
        if (notice != Notice) World.Log.Error("Live reload: " + notice);
        Notice = notice;
        _changed.Clear();
        _failingSince = 0;
        return false;
    }

    public void Dispose()
    {
        _watcher?.Dispose();
        _watcher = null;
    }
}
