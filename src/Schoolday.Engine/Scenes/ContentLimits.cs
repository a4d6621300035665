namespace Schoolday.Engine.Scenes;

/// <summary>
/// Bounds on what one content file may cost to read. A hand-written file stays far inside them;
/// a broken or hostile one meets them and becomes an error instead of a hang or a crash.
/// </summary>
public static class ContentLimits
{
    /// <summary>Largest YAML file read (the benchmark scene is about 1.6 MB at 5,000 objects, 15.7 MB at 50,000).</summary>
    public const long MaxYamlBytes = 16L << 20;

    /// <summary>Deepest nesting of lists and mappings in a YAML file.</summary>
    public const int MaxYamlDepth = 200;

    /// <summary>Most nodes a YAML file may stand for, every alias counted as the nodes it repeats.</summary>
    public const int MaxYamlNodes = 4_000_000;

    /// <summary>
    /// Largest distance from the origin a placement may give, in metres: a level is a few hundred
    /// metres across, and single-precision positions far beyond this no longer move smoothly.
    /// </summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>Longest timeline, in seconds (a cutscene is a minute or two).</summary>
    public const double MaxTimelineSeconds = 3600;

    /// <summary>Longest time one YAML file may take to parse.</summary>
    public static readonly TimeSpan MaxYamlReadTime = TimeSpan.FromSeconds(5);
}
