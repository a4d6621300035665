namespace Schoolday.Engine.Platform;

/// <summary>How the application facade is set up by the executable (or a test).</summary>
public sealed class ApplicationOptions
{
    /// <summary>The persistent data folder (preference store, log, downloads); null: the user's data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>When set, the device reports no network reachability.</summary>
    public bool Offline { get; init; }

    /// <summary>The game's package identifier (store pages, links).</summary>
    public string PackageIdentifier { get; init; } = "com.schoolday.game";
}
