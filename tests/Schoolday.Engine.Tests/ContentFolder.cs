/*
 * Walks up from the test's output folder to the first directory that holds both a content folder
 * and Schoolday.slnx, so a content folder without the solution file beside it is passed over.
 */
namespace Schoolday.Engine.Tests;

/// <summary>Finds the repository's content folder from the test's output folder.</summary>
public static class ContentFolder
{
    /// <summary>
    /// Searched once, when the class is first used; a failed search then surfaces wrapped in a
    /// TypeInitializationException.
    /// </summary>
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate) && File.Exists(System.IO.Path.Combine(dir.FullName, "Schoolday.slnx"))) return candidate;
        }
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
