namespace Schoolday.Engine.Platform;

/// <summary>Application queries and actions: platform, reachability, links, quit, data folder.</summary>
public class Application
{
    /// <summary>Set once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
