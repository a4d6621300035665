/*
 * Copies the content fixtures to a temporary folder with a unique name, opens a world whose
 * content root is that copy, and deletes the folder on Dispose. A test adds or replaces files
 * through Write before it loads them through Scenes or reads them by path.
 */
using Schoolday.Engine.Core;
using Schoolday.Engine.Scenes;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Scenes;

/// <summary>A private copy of the fixture content folder (tests may add broken files to it) and a world on it.</summary>
public sealed class SceneFixture : IDisposable
{
    private static readonly string Source = Path.Combine(AppContext.BaseDirectory, "Scenes", "Fixtures", "content");

    public SceneFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "schoolday-scenes-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Folder, "content");
        foreach (var file in Directory.GetFiles(Source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(Source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The seed is fixed, so that a run can be compared with a stored dump.
        World = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, ContentRoot = Content, Log = new EngineLog { Console = false } });
    }

    public string Folder { get; }

    public string Content { get; }

    public World World { get; }

    public SceneManager Scenes => World.GetSystem<SceneManager>();

    /// <summary>Writes a content file (path under content/).</summary>
    public void Write(string contentPath, string text)
    {
        var path = Path.Combine(Content, contentPath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Reads from the folder above content, in the test output and not in the copy, so expected
    /// results such as Good.dump.json stay out of the content root.
    /// </summary>
    public static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Scenes", "Fixtures", name));

    public void Dispose()
    {
        // The world goes first, while the folder it was opened on still exists.
        World.Dispose();
        Directory.Delete(Folder, recursive: true);
    }
}
