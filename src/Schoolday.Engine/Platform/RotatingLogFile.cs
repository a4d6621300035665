using System.Text;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>
/// The engine log's file in the data folder: appended to on every run, and moved aside to its
/// previous name (replacing the one before) when it reaches its cap, so the two never hold more
/// than twice the cap.
/// </summary>
public sealed class RotatingLogFile : TextWriter
{
    private readonly string _path;
    private readonly string _previous;
    private readonly long _maxBytes;
    private FileStream _stream;

    /// <summary>The cap of the file, after which it moves to its previous name.</summary>
    public const long MaxBytes = 1024 * 1024;

    /// <summary>
    /// Adds the data folder's log file to the log (a file of its own there, never what a link
    /// points at). A file that cannot be opened is one warning; the other outputs go on.
    /// </summary>
    public static void AddTo(EngineLog log, string path, string previousPath)
    {
        try
        {
            log.AddOutput(path, new RotatingLogFile(path, previousPath, MaxBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Engine log: '{path}' cannot be written ({e.Message}); the log goes to the other outputs");
        }
    }

    public RotatingLogFile(string path, string previous, long maxBytes)
    {
        _path = path;
        _previous = previous;
        _maxBytes = maxBytes;
        _stream = DataFile.OpenAppend(path);
    }

    public override Encoding Encoding => Encoding.UTF8;

    public override void WriteLine(string? value)
    {
        var bytes = Encoding.UTF8.GetBytes((value ?? "") + "\n");
        if (DataFile.RotateIfFull(_path, _previous, _stream.Length, bytes.Length, _maxBytes))
        {
            _stream.Dispose();
            _stream = DataFile.OpenAppend(_path);
        }
        _stream.Write(bytes);
        _stream.Flush();
    }

    public override void Write(char value) => WriteLine(value.ToString());

    protected override void Dispose(bool disposing)
    {
        if (disposing) _stream.Dispose();
        base.Dispose(disposing);
    }
}
