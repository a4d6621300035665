namespace Schoolday.Engine.Scenes;

/// <summary>
/// A component that uses content outside its own fields (an asset it applied once, a file it
/// read), told after live reload patched the scene so it can apply what changed.
/// </summary>
public interface IContentReloadReceiver
{
    /// <param name="content">The library that read the changed files; load what changed from it.</param>
    /// <param name="changed">Whether a content path's file, or a file it reads, changed.</param>
    void OnContentReloaded(ContentLibrary content, Func<string, bool> changed);
}
