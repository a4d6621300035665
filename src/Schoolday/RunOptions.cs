namespace Schoolday;

/// <summary>What one run of the game was asked to do, as parsed from the command line.</summary>
public sealed class RunOptions
{
    public bool Headless { get; init; }
    public string? Scene { get; init; }
    public string? ScriptPath { get; init; }
    public double? Seconds { get; init; }
    public string? DataDir { get; init; }
    public int? Seed { get; init; }
    public bool Offline { get; init; }
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = [];
    public string? DumpPath { get; init; }
    public string? LogPath { get; init; }

    /// <summary>Set for "validate [DIR]": check content instead of running (DIR may be empty: the game's content).</summary>
    public bool Validate { get; init; }
    public string? ValidateDir { get; init; }

    /// <summary>validate's --keep-plans FOLDER: where the checked scene plans are kept.</summary>
    public string? KeepPlans { get; init; }

    /// <summary>Set for --help.</summary>
    public bool Help { get; init; }
}
