using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Schoolday.Engine.Core;

namespace Schoolday.Engine.Platform;

/// <summary>
/// Persistent integer, float and string entries. Reads come from memory; changes are written at
/// the end of the frame and on <see cref="Flush"/>. A store made with the constructor keeps its
/// entries in memory only; <see cref="Open"/> backs it with a database file.
/// </summary>
/// <remarks>
/// The file runs in WAL mode with synchronous=NORMAL. Each frame's changes are one transaction
/// appended to the write-ahead log, so a process killed at any moment leaves either the whole
/// frame or none of it, and never a damaged file; NORMAL skips the fsync per commit, which only
/// matters on power loss (where the newest commits may roll back, still without damage).
/// <see cref="Flush"/> also checkpoints the log, which syncs it, so explicit flushes survive
/// power loss as well.
/// </remarks>
public class PreferenceStore : IDisposable, IFrameService
{
    // Written into the file header; tells our files apart from any other SQLite database.
    private const int FileMark = 0x53445046;
    private const int LayoutVersion = 1;

    // A second game instance holding the write lock stalls a frame this long at most.
    private const int BusySeconds = 1;

    private static readonly long RetryDelay = Stopwatch.Frequency * 2;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> _changed = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly EngineLog? _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _deleteAll;
    private bool _deleteAllPending;
    private int _failedAttempts;
    private long _retryAt;
    private bool _disposed;

    /// <summary>A store that keeps its entries in memory only.</summary>
    public PreferenceStore() { }

    private PreferenceStore(string path, EngineLog log)
    {
        _path = Path.GetFullPath(path);
        _log = log;
    }

    /// <summary>Opens (or creates) the store in a database file; a broken file is set aside and logged.</summary>
    /// <remarks>
    /// Never throws for a bad file: an unreadable or foreign file is moved aside and a fresh one
    /// is started; a file that cannot be opened at all (missing rights, full disk) leaves the
    /// store in memory, and opening is retried with the next write.
    /// </remarks>
    public static PreferenceStore Open(string databasePath, EngineLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentNullException.ThrowIfNull(log);
        var store = new PreferenceStore(databasePath, log);
        store.Connect(log, loadEntries: true);
        return store;
    }

    /// <summary>
    /// Loads the database engine ahead of the first <see cref="Open"/>, touching no file: a start
    /// does it while the start scene is read.
    /// </summary>
    public static void Warm()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
        }
        catch (Exception)
        {
            // Open meets the same failure and writes it to the engine log, which does not exist yet.
        }
    }

    /// <summary>The database file, or null for a memory-only store.</summary>
    public string? DatabasePath => _path;

    /// <summary>Whether changes are waiting to be written.</summary>
    public bool HasPendingChanges => _changed.Count > 0 || _deleteAllPending;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == EntryKind.Text ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(EntryKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(EntryKind.Float, 0, value, null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(EntryKind.Text, 0, 0f, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries.Remove(key);
        if (_path is not null) _changed.Add(key);
    }

    /// <summary>Removes every entry.</summary>
    public void DeleteAll()
    {
        _entries.Clear();
        _changed.Clear();
        if (_path is not null) _deleteAllPending = true;
    }

    /// <summary>A snapshot of every entry in key order (int, float or string values), for state dumps.</summary>
    public IReadOnlyDictionary<string, object> Entries
    {
        get
        {
            var snapshot = new SortedDictionary<string, object>(StringComparer.Ordinal);
            foreach (var (key, e) in _entries) snapshot[key] = e.Boxed();
            return snapshot;
        }
    }

    /// <summary>Writes pending changes now and makes them durable; a failure is logged and the changes stay pending.</summary>
    public void Flush()
    {
        if (_path is null || _disposed) return;
        if (HasPendingChanges && !Write(_log!)) return;
        if (_connection is null) return;
        try
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log!.Error($"Preference store {_path} could not be synced: {e.Message}");
        }
    }

    /// <summary>What the player is told while progress cannot be saved (a string id).</summary>
    public const string NotSavedNotice = "@toast.progress_not_saved";

    /// <summary>What the player is told when it is saved again (a string id).</summary>
    public const string SavedAgainNotice = "@toast.progress_saved_again";

    /// <summary>The string ids the store shows, for the tables' checks.</summary>
    public static readonly string[] NoticeIds = [NotSavedNotice[1..], SavedAgainNotice[1..]];

    // While saving fails the notice comes back now and then, so a player who looked away sees it.
    private static readonly long NoticeInterval = Stopwatch.Frequency * 60;
    private long _noticeAt;
    private bool _noticeShown;

    /// <summary>Whether the last write of changes failed (they are kept in memory and retried).</summary>
    public bool SavingFails => _failedAttempts > 0;

    void IFrameService.EndFrame(World world)
    {
        WriteDirty(world.Log);
        Notify(world);
    }

    // The player hears of a save that failed on screen, not only the log; and again when it works.
    private void Notify(World world)
    {
        if (SavingFails && (!_noticeShown || Stopwatch.GetTimestamp() >= _noticeAt))
        {
            world.GetSystem<ToastNotifier>().Show(NotSavedNotice);
            _noticeShown = true;
            _noticeAt = Stopwatch.GetTimestamp() + NoticeInterval;
        }
        else if (!SavingFails && _noticeShown)
        {
            world.GetSystem<ToastNotifier>().Show(SavedAgainNotice, ToastDuration.Short);
            _noticeShown = false;
        }
    }

    /// <summary>End of frame: writes this frame's changes in one transaction (after a failure, only every few seconds).</summary>
    internal void WriteDirty(EngineLog log)
    {
        if (_path is null || _disposed || !HasPendingChanges) return;
        if (_failedAttempts > 0 && Stopwatch.GetTimestamp() < _retryAt) return;
        Write(log);
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (_path is not null && HasPendingChanges && !Write(_log!))
        {
            _log!.Error($"Preference store {_path}: the changes not yet written are lost at shutdown");
        }
        CloseConnection();
        _disposed = true;
        GC.SuppressFinalize(this);
    }

    private void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_entries.TryGetValue(key, out var old) && old == entry) return;
        _entries[key] = entry;
        if (_path is not null) _changed.Add(key);
    }

    private bool Write(EngineLog log)
    {
        if (_connection is null && !Connect(log, loadEntries: false)) return false;
        try
        {
            using var transaction = _connection!.BeginTransaction();
            if (_deleteAllPending) Run(_deleteAll!, transaction);
            foreach (var key in _changed)
            {
                if (_entries.TryGetValue(key, out var e))
                {
                    _upsert!.Parameters[0].Value = key;
                    _upsert.Parameters[1].Value = (int)e.Kind;
                    _upsert.Parameters[2].Value = e.Kind switch
                    {
                        EntryKind.Int => e.Int,
                        EntryKind.Float => (double)e.Float,
                        _ => e.Text!,
                    };
                    Run(_upsert, transaction);
                }
                else
                {
                    _delete!.Parameters[0].Value = key;
                    Run(_delete, transaction);
                }
            }
            transaction.Commit();
        }
        catch (SqliteException e)
        {
            Failed(log, $"could not be written: {e.Message}");
            return false;
        }
        _changed.Clear();
        _deleteAllPending = false;
        if (_failedAttempts > 0)
        {
            log.Info($"Preference store {_path} written again after {_failedAttempts} failed attempts");
            _failedAttempts = 0;
        }
        return true;
    }

    private static void Run(SqliteCommand command, SqliteTransaction transaction)
    {
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    // The first failure of a streak is logged; later attempts stay quiet until one succeeds.
    private void Failed(EngineLog log, string what)
    {
        if (_failedAttempts++ == 0) log.Error($"Preference store {_path} {what}; changes are kept in memory and retried");
        _retryAt = Stopwatch.GetTimestamp() + RetryDelay;
    }

    private bool Connect(EngineLog log, bool loadEntries)
    {
        bool setAside = false;
        while (true)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
                if (new FileInfo(_path!).LinkTarget is not null) throw new InvalidDataException("it is a link, not a file of the data folder");
                // The database's own companions are never links: one planted there would be written through.
                foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm", "-journal"])
                {
                    if (new FileInfo(_path + suffix).LinkTarget is not null) File.Delete(_path + suffix);
                }
                _connection = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = _path,
                    Mode = SqliteOpenMode.ReadWriteCreate,
                    // One connection for the whole run; pooling would keep the file open after a close.
                    Pooling = false,
                    DefaultTimeout = BusySeconds,
                }.ToString());
                _connection.Open();
                var loaded = Prepare(_connection, loadEntries, log);
                foreach (var (key, e) in loaded)
                {
                    _entries[key] = e;
                }
                return true;
            }
            catch (Exception e) when (!setAside && IsUnreadableContent(e))
            {
                CloseConnection();
                if (!SetAside(log, e.Message)) return false;
                setAside = true;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                CloseConnection();
                Failed(log, $"cannot be opened: {e.Message}");
                // A store that cannot be opened for writing (a full disk) still holds the progress:
                // it is read as it is, never replaced by a fresh one.
                if (loadEntries) LoadReadOnly(log);
                return false;
            }
        }
    }

    // Reads the entries without writing a byte. Exclusive locking keeps the write-ahead log's
    // index in memory, so no shared-memory file is needed; where even that cannot be read, the
    // file is read as unchanging (what the write-ahead log still holds is then left out).
    private void LoadReadOnly(EngineLog log)
    {
        if (!DataFile.IsRegularFile(_path!)) return;
        try
        {
            LoadReadOnly(log, new SqliteConnectionStringBuilder { DataSource = _path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString(), exclusive: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            try
            {
                LoadReadOnly(log, "Data Source=" + new Uri(_path!).AbsoluteUri + "?immutable=1;Mode=ReadOnly;Pooling=False", exclusive: false);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException)
            {
                log.Error($"Preference store {_path} cannot be read either: {e.Message}; {again.Message}");
            }
        }
    }

    private void LoadReadOnly(EngineLog log, string connectionString, bool exclusive)
    {
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
            if (exclusive) Execute(connection, "PRAGMA locking_mode=EXCLUSIVE");
            if (Scalar(connection, "PRAGMA application_id") != FileMark) return;
            int count = 0;
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, kind, value FROM entries";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                Entry? entry = reader.GetInt64(1) switch
                {
                    (long)EntryKind.Int when reader.GetFieldType(2) == typeof(long) && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue =>
                        new Entry(EntryKind.Int, reader.GetInt32(2), 0f, null),
                    (long)EntryKind.Float when reader.GetFieldType(2) == typeof(double) && double.IsFinite(reader.GetDouble(2)) =>
                        new Entry(EntryKind.Float, 0, (float)reader.GetDouble(2), null),
                    (long)EntryKind.Text when reader.GetFieldType(2) == typeof(string) => new Entry(EntryKind.Text, 0, 0f, reader.GetString(2)),
                    _ => null,
                };
                if (entry is not { } e) continue;
                _entries[reader.GetString(0)] = e;
                count++;
            }
            log.Info($"Preference store {_path}: read {count} entries without writing; saving resumes when the file can be written");
        }
    }

    // A file whose bytes are damaged or that holds something else than our entries; other
    // errors (rights, full disk, locks) say nothing about the file and leave it where it is.
    private static bool IsUnreadableContent(Exception e) => e switch
    {
        InvalidDataException => true,
        SqliteException s => s.SqliteErrorCode is SqliteCodes.Corrupt or SqliteCodes.NotADatabase or SqliteCodes.Error,
        _ => false,
    };

    private List<KeyValuePair<string, Entry>> Prepare(SqliteConnection connection, bool loadEntries, EngineLog log)
    {
        // The first read of the header fails for a file that is no database or is cut short.
        long mark = Scalar(connection, "PRAGMA application_id");
        long version = Scalar(connection, "PRAGMA user_version");
        bool fresh = mark == 0 && version == 0 && Scalar(connection, "SELECT count(*) FROM sqlite_schema") == 0;
        // Checked before anything is written, so a file that is set aside keeps its bytes.
        if (!fresh && mark != FileMark) throw new InvalidDataException("it is not a preference file of this game");
        if (!fresh && version != LayoutVersion) throw new InvalidDataException($"it has an unknown layout version {version}");
        CheckIntegrity(connection);
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, "PRAGMA synchronous=NORMAL");

        if (fresh)
        {
            using var transaction = connection.BeginTransaction();
            Execute(connection, """
                CREATE TABLE entries(
                    key TEXT PRIMARY KEY NOT NULL,
                    kind INTEGER NOT NULL,
                    value ANY NOT NULL
                ) STRICT
                """, transaction);
            Execute(connection, $"PRAGMA application_id={FileMark}", transaction);
            Execute(connection, $"PRAGMA user_version={LayoutVersion}", transaction);
            transaction.Commit();
        }

        var loaded = loadEntries ? Load(connection, log) : new List<KeyValuePair<string, Entry>>();

        _upsert = Command(connection,
            "INSERT INTO entries(key, kind, value) VALUES($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
            "$key", "$kind", "$value");
        _delete = Command(connection, "DELETE FROM entries WHERE key = $key", "$key");
        _deleteAll = Command(connection, "DELETE FROM entries");
        return loaded;
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        if (reader.Read() && reader.GetString(0) != "ok") throw new InvalidDataException("it is damaged: " + reader.GetString(0));
    }

    // Entries that do not fit their kind (a number out of range, a value of another type) are
    // moved to a table of their own in the same file, so one bad value costs only itself.
    private List<KeyValuePair<string, Entry>> Load(SqliteConnection connection, EngineLog log)
    {
        var loaded = new List<KeyValuePair<string, Entry>>();
        var bad = new List<(string Key, string Reason)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT key, kind, typeof(value), value FROM entries";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                string key = reader.GetString(0);
                long kind = reader.GetInt64(1);
                string stored = reader.GetString(2);
                Entry? entry = (kind, stored) switch
                {
                    ((long)EntryKind.Int, "integer") when reader.GetInt64(3) is >= int.MinValue and <= int.MaxValue =>
                        new Entry(EntryKind.Int, reader.GetInt32(3), 0f, null),
                    ((long)EntryKind.Int, "integer") => null,
                    ((long)EntryKind.Float, "real") when double.IsFinite(reader.GetDouble(3)) =>
                        new Entry(EntryKind.Float, 0, (float)reader.GetDouble(3), null),
                    ((long)EntryKind.Text, "text") => new Entry(EntryKind.Text, 0, 0f, reader.GetString(3)),
                    _ => null,
                };
                if (entry is { } e)
                {
                    loaded.Add(new(key, e));
                    continue;
                }
                bool kindFits = (kind, stored) is ((long)EntryKind.Int, "integer") or ((long)EntryKind.Float, "real");
                bad.Add((key, kindFits
                    ? string.Create(CultureInfo.InvariantCulture, $"{reader.GetValue(3)} is out of range")
                    : $"kind {kind} with a stored {stored}"));
            }
        }
        if (bad.Count > 0) SetAsideEntries(connection, bad, log);
        return loaded;
    }

    private void SetAsideEntries(SqliteConnection connection, List<(string Key, string Reason)> bad, EngineLog log)
    {
        using (var transaction = connection.BeginTransaction())
        {
            Execute(connection, "CREATE TABLE IF NOT EXISTS set_aside(key TEXT NOT NULL, kind INTEGER NOT NULL, value ANY, reason TEXT NOT NULL) STRICT", transaction);
            using var move = connection.CreateCommand();
            move.Transaction = transaction;
            move.CommandText = "INSERT INTO set_aside SELECT key, kind, value, $reason FROM entries WHERE key = $key; DELETE FROM entries WHERE key = $key";
            var key = move.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
            var reason = move.Parameters.Add(new SqliteParameter { ParameterName = "$reason" });
            foreach (var entry in bad)
            {
                key.Value = entry.Key;
                reason.Value = entry.Reason;
                move.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        log.Error($"Preference store {_path}: set aside {string.Join(", ", bad.Select(b => $"'{b.Key}' ({b.Reason})"))}; kept the other entries");
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private bool SetAside(EngineLog log, string reason)
    {
        string path = _path!;
        string aside = AsideName(path);
        try
        {
            File.Move(path, aside);
            // The log and journal files belong to the damaged file and would be replayed into the fresh one.
            foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm", "-journal"])
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(log, $"is unreadable ({reason}) and could not be moved aside: {e.Message}");
            return false;
        }
        log.Error($"Preference store {path} is unreadable ({reason}); moved it to {aside} and started a fresh store");
        return true;
    }

    private static string AsideName(string path)
    {
        string stem = path + ".broken-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string name = stem;
        for (int n = 2; File.Exists(name); n++) name = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return name;
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _deleteAll?.Dispose();
        _upsert = _delete = _deleteAll = null;
        _connection?.Dispose();
        _connection = null;
    }

    private enum EntryKind : byte { Int = 0, Float = 1, Text = 2 }

    private readonly record struct Entry(EntryKind Kind, int Int, float Float, string? Text)
    {
        public object Boxed() => Kind switch
        {
            EntryKind.Int => Int,
            EntryKind.Float => Float,
            _ => Text!,
        };
    }

    private static class SqliteCodes
    {
        public const int Error = 1;
        public const int Corrupt = 11;
        public const int NotADatabase = 26;
    }
}
