namespace Schoolday.Scripting;

/// <summary>The checkout's own content folder, found from the test's output folder upwards.</summary>
public static class RepositoryContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "build.yaml")) && File.Exists(Path.Combine(dir.FullName, "Schoolday.slnx")))
                return candidate;
        }
        throw new DirectoryNotFoundException("the game's content/ not found above " + AppContext.BaseDirectory);
    }
}
