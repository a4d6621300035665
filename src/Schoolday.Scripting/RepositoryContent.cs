namespace Schoolday.Scripting;

/// <summary>The checkout's own content folder, found from the test's output folder upwards.</summary>
public static class RepositoryContent
{
    public static string Root { get; } = Find();

    /// <summary>A copy of the whole content folder at <paramref name="folder"/>, for tests that write into it; returns the folder.</summary>
    public static string CopyTo(string folder)
    {
        foreach (var dir in Directory.EnumerateDirectories(Root, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(folder, Path.GetRelativePath(Root, dir)));
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)) File.Copy(file, Path.Combine(folder, Path.GetRelativePath(Root, file)));
        return folder;
    }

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
