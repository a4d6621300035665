namespace Schoolday.Engine.Core;

/// <summary>
/// The engine's diagnostic log: info, warning and error lines to the console, to log files, and
/// to a bounded in-memory record that tests and input scripts read. <see cref="Silenced"/> stops
/// all later output. Writing a line never throws: an output that fails (a full disk, a closed
/// pipe) is dropped with a warning on the others, and the rest keep every line.
/// </summary>
public sealed class EngineLog : IDisposable
{
    private const int Kept = 20000;

    private readonly LogEntry[] _recent = new LogEntry[Kept];
    private readonly List<(string Name, TextWriter Writer)> _files = new();
    private long _written;

    /// <summary>Whether lines are echoed to the console (standard error).</summary>
    public bool Console { get; set; } = true;

    /// <summary>When set, every later line is dropped everywhere.</summary>
    public bool Silenced { get; set; }

    /// <summary>Number of lines written so far; use it as a bookmark for <see cref="Since"/>.</summary>
    public long Count => _written;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack as an error.</summary>
    public void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : context + ": " + exception);

    /// <summary>Also writes every later line to this file (created or appended).</summary>
    public void AddFile(string path)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        AddOutput(path, writer);
    }

    /// <summary>Also writes every later line to <paramref name="writer"/>, named in the warning if it fails.</summary>
    public void AddOutput(string name, TextWriter writer)
    {
        lock (_files) _files.Add((name, writer));
    }

    public void Write(LogLevel level, string message)
    {
        if (Silenced) return;
        // Messages may quote what outside files hold; control characters would break the log's lines.
        if (message.AsSpan().IndexOfAny(ControlCharacters) >= 0) message = Printable(message);
        lock (_recent)
        {
            _recent[_written % Kept] = new LogEntry(_written, level, message);
            _written++;
        }
        string line = Format(level, message);
        List<string>? failures = null;
        if (Console)
        {
            try
            {
                System.Console.Error.WriteLine(line);
            }
            catch (IOException e)
            {
                Console = false;
                (failures ??= new()).Add($"Engine log: the console could not be written ({e.Message}); it gets no more lines");
            }
        }
        lock (_files)
        {
            for (int i = 0; i < _files.Count; i++)
            {
                var (name, writer) = _files[i];
                try
                {
                    writer.WriteLine(line);
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
                {
                    _files.RemoveAt(i--);
                    Close(writer);
                    (failures ??= new()).Add($"Engine log: '{name}' could not be written ({e.Message}); it gets no more lines");
                }
            }
        }
        if (failures is null) return;
        foreach (var failure in failures) Write(LogLevel.Warning, failure);
    }

    // A writer that failed may fail again while flushing what it still holds; that is the same failure.
    private static void Close(TextWriter writer)
    {
        try
        {
            writer.Dispose();
        }
        catch (IOException)
        {
        }
    }

    /// <summary>True when a line containing <paramref name="text"/> was written at or after the bookmark.</summary>
    public bool ContainsSince(long bookmark, string text)
    {
        lock (_recent)
        {
            for (long i = Math.Max(bookmark, _written - Kept); i < _written; i++)
            {
                if (_recent[i % Kept].Message.Contains(text, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    /// <summary>True when a line containing <paramref name="text"/> is among the kept lines.</summary>
    public bool Contains(string text) => ContainsSince(0, text);

    /// <summary>The kept lines written at or after the bookmark, oldest first.</summary>
    public List<LogEntry> Since(long bookmark)
    {
        var result = new List<LogEntry>();
        lock (_recent)
        {
            for (long i = Math.Max(bookmark, _written - Kept); i < _written; i++) result.Add(_recent[i % Kept]);
        }
        return result;
    }

    /// <summary>The messages of every kept line, oldest first.</summary>
    public List<string> Messages() => Since(0).ConvertAll(e => e.Message);

    // Every control character but tab and the line ends that stack traces carry.
    private static readonly System.Buffers.SearchValues<char> ControlCharacters = System.Buffers.SearchValues.Create(
        "\0\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u000B\u000C\u000E\u000F\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F\u007F");

    private static string Printable(string message) =>
        string.Create(message.Length, message, static (span, text) =>
        {
            for (int i = 0; i < text.Length; i++) span[i] = ControlCharacters.Contains(text[i]) ? '\uFFFD' : text[i];
        });

    private static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "[warning] " + message,
        LogLevel.Error => "[error] " + message,
        _ => message,
    };

    public void Dispose()
    {
        lock (_files)
        {
            foreach (var (_, writer) in _files) writer.Dispose();
            _files.Clear();
        }
    }
}
