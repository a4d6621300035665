namespace Schoolday.Engine.Core;

/// <summary>
/// Writes a file so that readers see either the old one or the whole new one: the content goes to
/// a temporary name in the same folder, reaches the disk, and is renamed over the target. A crash
/// or a failed write leaves the old file (or none) and at most a stray temporary file, never half a
/// file under the real name.
/// </summary>
public static class AtomicFile
{
    /// <summary>The mark that temporary files carry in their names (".name.tmp-…").</summary>
    public const string TemporaryMark = ".tmp-";

    /// <summary>Writes <paramref name="path"/> through <paramref name="write"/>; creates its folder if need be.</summary>
    /// <param name="durable">
    /// Whether the content reaches the disk before the rename (false for a cache that checks what
    /// it reads: after a power cut its file may be old, empty or missing, never another's half).
    /// </param>
    /// <exception cref="IOException">The folder or file cannot be written; the target is left as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written; the target is left as it was.</exception>
    public static void Write(string path, Action<Stream> write, bool durable = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (Directory.Exists(full)) throw new IOException($"'{path}' is a folder");
        Directory.CreateDirectory(folder);
        // A name of its own per writer, so two processes writing the same file never share a temporary.
        var temporary = Path.Combine(folder, "." + Path.GetFileName(full) + TemporaryMark + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(stream);
                stream.Flush(flushToDisk: durable);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes all of <paramref name="bytes"/> to <paramref name="path"/> the same way.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, stream => stream.Write(copy));
    }

    private static void TryDelete(string temporary)
    {
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write already failed and says why; a stray temporary is harmless.
        }
    }
}
