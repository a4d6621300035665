using System.Security.Cryptography;

namespace Schoolday.Engine.Core;

/// <summary>
/// Reads the bytes of a content file within a size bound. A file of no length is refused without
/// being opened: that is how a FIFO or a device (which would block or never end) shows itself,
/// and an empty file is no content either.
/// </summary>
public static class ContentFile
{
    /// <summary>The bytes, or an <see cref="InvalidDataException"/> saying why there are none (without the file's name).</summary>
    public static byte[] ReadBytes(string fullPath, long maxBytes) => Read(fullPath, maxBytes, static (stream, length) =>
    {
        var bytes = new byte[length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    });

    /// <summary>The SHA-256 of the bytes, read in pieces under the same bound and with the same errors as <see cref="ReadBytes"/>.</summary>
    public static byte[] Sha256(string fullPath, long maxBytes) => Read(fullPath, maxBytes, static (stream, length) =>
    {
        // No more than the length the file had when it was checked, as a read of its bytes takes.
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> piece = stackalloc byte[16 * 1024];
        for (long left = length; left > 0;)
        {
            int n = stream.Read(piece[..(int)Math.Min(piece.Length, left)]);
            if (n == 0) break;
            hash.AppendData(piece[..n]);
            left -= n;
        }
        return hash.GetHashAndReset();
    });

    private static T Read<T>(string fullPath, long maxBytes, Func<FileStream, long, T> read)
    {
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists) throw new FileNotFoundException("the file does not exist", fullPath);
            long length = info.Length;
            if (length == 0) throw new InvalidDataException("the file is empty or not a regular file");
            if (length > maxBytes) throw new InvalidDataException($"the file has {length:N0} bytes; at most {maxBytes:N0} are read");
            using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            return read(stream, length);
        }
        catch (Exception e) when (e is IOException and not (FileNotFoundException or DirectoryNotFoundException) or UnauthorizedAccessException)
        {
            throw new InvalidDataException("the file cannot be read: " + e.Message, e);
        }
    }
}
