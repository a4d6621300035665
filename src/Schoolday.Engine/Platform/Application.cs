namespace Schoolday.Engine.Platform;

/// <summary>Application queries and actions: platform, reachability, links, quit, data folder.</summary>
public class Application
{
    public Application(ApplicationOptions? options = null)
    {
        options ??= new ApplicationOptions();
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "schoolday");
        PackageIdentifier = options.PackageIdentifier;
    }

    public string DataFolder { get; }

    public string PackageIdentifier { get; }

    /// <summary>Set once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
