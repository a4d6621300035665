namespace Schoolday.Engine.Core;

/// <summary>
/// The files of the data folder are anyone's to replace between runs: each is used only while it
/// is a plain file of its own. A link, a folder, a FIFO or a device in its place is never read
/// through or written into; reads are bounded; writes go through <see cref="AtomicFile"/> (whose
/// rename replaces whatever stood at the name) or, for files that grow, through
/// <see cref="OpenAppend"/>.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// Whether a non-empty regular file of its own stands at the path. The platform cannot tell an
    /// empty file from a FIFO or a device without opening it (which would wait), so an empty one
    /// counts as none: there is nothing in it to read.
    /// </summary>
    public static bool IsRegularFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && (info.Attributes & FileAttributes.ReparsePoint) == 0 && info.Length > 0;
    }

    /// <summary>
    /// The name when it names a file directly in a folder (no folder part, not '.' or '..', no
    /// temporary mark); null otherwise. Settings that name data-folder files pass through this.
    /// </summary>
    public static string? NameInFolder(string name) =>
        name.Length > 0 && name == Path.GetFileName(name) && name.IndexOfAny(['/', '\\', '\0']) < 0 && name is not ("." or "..")
        && !Path.IsPathRooted(name) && !name.Contains(AtomicFile.TemporaryMark, StringComparison.Ordinal) ? name : null;

    /// <summary>The file's bytes, or null when there is no regular file at the path.</summary>
    /// <exception cref="InvalidDataException">The file is larger than <paramref name="maxBytes"/> or cannot be read.</exception>
    public static byte[]? ReadBytes(string path, long maxBytes) => IsRegularFile(path) ? ContentFile.ReadBytes(path, maxBytes) : null;

    /// <summary>The file as UTF-8 text, or null when there is no regular file at the path.</summary>
    /// <exception cref="InvalidDataException">The file is larger than <paramref name="maxBytes"/> or cannot be read.</exception>
    public static string? ReadText(string path, long maxBytes) =>
        ReadBytes(path, maxBytes) is { } bytes ? System.Text.Encoding.UTF8.GetString(bytes) : null;

    /// <summary>
    /// Opens a file that is appended to (a log), at its end. Whatever else stands at the name (a
    /// link, an empty file, a FIFO, a device) is removed first, so the lines land in a file of the
    /// data folder; a folder there is an <see cref="IOException"/>. A last line cut short by a
    /// killed run is ended, so that it does not swallow the next one.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        bool link = new FileInfo(path).LinkTarget is not null;
        if (!link && Directory.Exists(path)) throw new IOException($"'{path}' is a folder");
        FileStream stream;
        if (IsRegularFile(path))
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        else
        {
            File.Delete(path);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // CreateNew follows no link: a name that another process filled meanwhile is an error, not a target.
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite);
        }
        try
        {
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                bool ended = stream.ReadByte() == '\n';
                stream.Seek(0, SeekOrigin.End);
                if (!ended) stream.WriteByte((byte)'\n');
            }
            return stream;
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Moves a growing file to <paramref name="previous"/> (replacing the one before) when
    /// <paramref name="incoming"/> more bytes would take it past <paramref name="maxBytes"/>.
    /// </summary>
    public static bool RotateIfFull(string path, string previous, long length, long incoming, long maxBytes)
    {
        if (length == 0 || length + incoming <= maxBytes) return false;
        File.Move(path, previous, overwrite: true);
        return true;
    }

    /// <summary>
    /// Removes the temporary files that runs killed while writing left in a folder (and its
    /// plans/ and similar sub-folders): those older than <paramref name="age"/>, so that a
    /// second instance's write in progress is left alone. Returns how many went.
    /// </summary>
    public static int SweepLeftovers(string folder, TimeSpan age, EngineLog log)
    {
        int swept = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            var before = DateTime.UtcNow - age;
            var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 2, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
            foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*" + AtomicFile.TemporaryMark + "*", options))
            {
                var info = new FileInfo(path);
                if (!Path.GetFileName(path).StartsWith('.') || info.LastWriteTimeUtc > before) continue;
                if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
                else File.Delete(path);
                swept++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Data folder {folder}: leftovers of an earlier run could not all be removed: {e.Message}");
        }
        if (swept > 0) log.Info($"Data folder {folder}: removed {swept} temporary file(s) left by an earlier run");
        return swept;
    }
}
