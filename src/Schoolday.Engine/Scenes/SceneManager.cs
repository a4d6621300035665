using Schoolday.Engine.Core;

namespace Schoolday.Engine.Scenes;

/// <summary>
/// Loads the scenes of the build by name or build index. A load replaces every object of the
/// current scene except the survivors of scene loads (whose routines go on); the old scene's
/// routines end with its objects. Loads requested during a frame happen at its end, in order.
/// </summary>
public sealed class SceneManager : WorldSystem
{
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly Dictionary<string, ScenePlan> _plans = new(StringComparer.Ordinal);
    private ContentLibrary? _content;
    private SceneRegistry? _registry;

    /// <summary>The content the world's scenes and assets come from (its content folder).</summary>
    public ContentLibrary Content => _content ??= new ContentLibrary(
        World.ContentRoot ?? throw new InvalidOperationException("The world has no content folder to load scenes from"));

    /// <summary>The scenes of the build (read on first use).</summary>
    public SceneRegistry Registry => _registry ??= SceneRegistry.Load(Content);

    /// <summary>
    /// Runs the world on content that was read already (the executable checks the start scene
    /// before the world exists), so that no asset is decoded twice. Call before the first load.
    /// </summary>
    public void UseContent(ContentLibrary content, SceneRegistry registry)
    {
        if (_content is not null && _content != content) throw new InvalidOperationException("The scene manager already reads its own content");
        _content = content;
        _registry = registry;
    }

    /// <summary>
    /// Takes a scene plan read again from changed files as the one the running scene now
    /// matches, and the library that read it for what loads next.
    /// </summary>
    internal void Replace(ScenePlan plan, ContentLibrary content)
    {
        _plans[plan.Name] = plan;
        _content = content;
    }

    /// <summary>The name of the scene loaded last, or null before the first load.</summary>
    public string? ActiveSceneName { get; private set; }

    /// <summary>The build index of the active scene, or -1.</summary>
    public int ActiveBuildIndex => ActiveSceneName is null ? -1 : Registry.IndexOf(ActiveSceneName);

    /// <summary>True while a load waits for the end of a frame.</summary>
    public bool IsLoading => _pending.Count > 0;

    /// <summary>Raised after a scene was activated, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Loads a scene at once: it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name) => Queue(name, stepwise: false);

    /// <summary>Loads the scene at a build index at once (at the end of this frame).</summary>
    public void LoadScene(int buildIndex) => Queue(NameAt(buildIndex), stepwise: false);

    /// <summary>Starts loading a scene; poll the operation once per frame for its progress and end.</summary>
    public SceneLoadOperation LoadSceneAsync(string name) => Queue(name, stepwise: true);

    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Queue(NameAt(buildIndex), stepwise: true);

    /// <summary>
    /// Replaces the current scene now (the start of a run, tests). Throws
    /// <see cref="ContentException"/> with every error when the scene cannot load.
    /// </summary>
    public void LoadNow(string name)
    {
        if (Registry.IndexOf(name) < 0) throw new ArgumentException(NotInBuild(name), nameof(name));
        Activate(Plan(name));
    }

    /// <summary>Replaces the current scene now with a plan read from this manager's content.</summary>
    public void LoadNow(ScenePlan plan)
    {
        if (Registry.IndexOf(plan.Name) < 0) throw new ArgumentException(NotInBuild(plan.Name), nameof(plan));
        _plans[plan.Name] = plan;
        Activate(plan);
    }

    /// <summary>The resolved plan of a scene of the build, read once and kept.</summary>
    public ScenePlan Plan(string name)
    {
        if (_plans.TryGetValue(name, out var plan)) return plan;
        plan = ScenePlan.Read(Content.FullPath(ContentLibrary.ScenePath(name)), Content);
        _plans[name] = plan;
        return plan;
    }

    private string NameAt(int buildIndex) => Registry.NameAt(buildIndex) ?? $"#{buildIndex}";

    private string NotInBuild(string name) =>
        $"scene '{name}' is not in the build (scenes/{SceneRegistry.FileName} lists {string.Join(", ", Registry.Names)})";

    private SceneLoadOperation Queue(string name, bool stepwise)
    {
        var operation = new SceneLoadOperation(name, stepwise);
        if (Registry.IndexOf(name) < 0)
        {
            operation.Fail(NotInBuild(name));
            World.Log.Error("Scene load failed: " + operation.Error);
            return operation;
        }
        _pending.Add(operation);
        return operation;
    }

    protected internal override void EndOfFrame()
    {
        if (_pending.Count == 0) return;
        var operation = _pending[0];
        if (operation.Plan is null)
        {
            try
            {
                operation.Plan = Plan(operation.SceneName);
            }
            catch (ContentException e)
            {
                _pending.RemoveAt(0);
                foreach (var error in e.Errors) World.Log.Error(error.ToString());
                operation.Fail($"scene '{operation.SceneName}' has {e.Errors.Count} error(s)");
                World.Log.Error("Scene load failed: " + operation.Error);
                return;
            }
            operation.Progress = SceneLoadOperation.LoadedProgress;
            if (operation.Stepwise) return;
        }
        _pending.RemoveAt(0);
        Activate(operation.Plan);
        operation.Progress = 1f;
        operation.IsDone = true;
    }

    private void Activate(ScenePlan plan)
    {
        World.DestroySceneObjects();
        ActiveSceneName = plan.Name;
        plan.Build(World);
        World.Time.MarkSceneLoaded();
        try
        {
            SceneLoaded?.Invoke(plan.Name);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, "SceneLoaded listener");
        }
    }
}
