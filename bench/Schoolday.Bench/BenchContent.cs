/*
 * Climbs from the program's base folder, parent by parent, to the nearest content folder holding
 * scenes/build.yaml.
 */
namespace Schoolday.Bench;

/// <summary>The checkout's content/ folder, found above the benchmark's build folder.</summary>
internal static class BenchContent
{
    /// <summary>
    /// Searched once, at type initialization, so a failed search reaches callers wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            // Requiring this file passes over other folders named content.
            if (File.Exists(Path.Combine(candidate, "scenes", "build.yaml"))) return candidate;
        }
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }
}
