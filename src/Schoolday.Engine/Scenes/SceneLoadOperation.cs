namespace Schoolday.Engine.Scenes;

/// <summary>
/// A scene load in progress. <see cref="Progress"/> goes from 0 to 0.9 while the scene is read
/// and resolved; activation replaces the current scene and then sets <see cref="IsDone"/> (and
/// progress 1). A load that fails logs its errors, leaves the current scene, and is done with
/// <see cref="Error"/> set.
/// </summary>
public sealed class SceneLoadOperation
{
    /// <summary>Progress of the read: 0 until loaded, then 0.9; 1 once activated.</summary>
    public const float LoadedProgress = 0.9f;

    internal SceneLoadOperation(string sceneName, bool stepwise)
    {
        SceneName = sceneName;
        Stepwise = stepwise;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; internal set; }

    /// <summary>Asynchronous loads spread reading and activation over two frames so progress can be seen.</summary>
    internal bool Stepwise { get; }

    internal ScenePlan? Plan { get; set; }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }
}
