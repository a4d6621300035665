namespace Schoolday;

/// <summary>
/// Checks, before the game starts, that a file or folder the run will write can be written, so a
/// bad path costs one line and leaves everything untouched. The check writes nothing that stays:
/// where the answer needs a try, it creates a file that deletes itself on closing.
/// </summary>
public static class WritablePath
{
    /// <summary>Why a file cannot be written at <paramref name="path"/>, or null when it can.</summary>
    public static string? FileProblem(string path)
    {
        if (path.Trim().Length == 0) return $"'{path}' is not a file name";
        if (FullPath(path, out var full) is { } unusable) return unusable;
        if (Directory.Exists(full)) return $"'{path}' is a folder, not a file";
        if (File.Exists(full))
            return Try(() => new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose()) is { } why ? $"'{path}' cannot be written: {why}" : null;
        return FolderProblem(path, Path.GetDirectoryName(full)!);
    }

    /// <summary>Why a folder cannot be used (made if need be, and written in) at <paramref name="path"/>, or null when it can.</summary>
    public static string? FolderProblem(string path)
    {
        if (path.Trim().Length == 0) return $"'{path}' is not a folder name";
        if (FullPath(path, out var full) is { } unusable) return unusable;
        if (File.Exists(full)) return $"'{path}' is a file, not a folder";
        return FolderProblem(path, full);
    }

    private static string? FullPath(string path, out string full)
    {
        try
        {
            full = Path.GetFullPath(path);
            return null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            full = "";
            return $"'{path}' is not a usable path: {e.Message}";
        }
    }

    // The folder itself or, when it does not exist yet, the nearest one above it must be a folder
    // this process can create files in.
    private static string? FolderProblem(string path, string folder)
    {
        var existing = folder;
        while (!Directory.Exists(existing))
        {
            if (File.Exists(existing)) return $"'{path}' is under '{existing}', which is a file";
            var parent = Path.GetDirectoryName(existing);
            if (parent is null) return $"'{path}' has no folder to go in";
            existing = parent;
        }
        var probe = Path.Combine(existing, ".schoolday-probe-" + Guid.NewGuid().ToString("N")[..12]);
        return Try(() => new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose()) is null
            ? null
            : $"'{path}' cannot be written: no file can be made in '{existing}'";
    }

    // The error's message, or null when the write went through.
    private static string? Try(Action write)
    {
        try
        {
            write();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
