namespace Schoolday;

/// <summary>Finds the game's content folder: the working folder's content/ (a checkout) or the copy next to the executable.</summary>
public static class ContentFolder
{
    public static string Locate()
    {
        var local = Path.Combine(Environment.CurrentDirectory, "content");
        if (File.Exists(Path.Combine(local, "scenes", "build.yaml"))) return local;
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
