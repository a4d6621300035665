/*
 * Checks that the SQLite-backed preference store keeps typed values across runs and survives
 * damaged files, killed processes and failed writes. Tests usually open a store on DbPath, change
 * it, close it and open it again, since a second opening shows what reached the disk. RunSql and
 * WriteUnreadableFile alter the file behind the store's back, and need it closed first. The shared
 * log is filtered by Errors, so a count of one also shows that later openings stayed quiet.
 */
using Microsoft.Data.Sqlite;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly EngineLog _log = new() { Console = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string DbPath => _folder.File("prefs.db");

    /// <summary>
    /// Keeps just the Error level, so messages of other levels do not disturb the counts.
    /// </summary>
    private static List<string> Errors(EngineLog log) =>
        log.Since(0).Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();

    [Fact]
    public void Values_keep_their_type_and_survive_a_reopen()
    {
        using (var store = PreferenceStore.Open(DbPath, _log))
        {
            store.SetInt("Cash", -250);
            store.SetInt("Min", int.MinValue);
            store.SetFloat("Volume", 0.1f);
            // Quotes and SQL text in a value have to come back unchanged, which fails if values
            // are pasted into statements.
            store.SetString("Name", "Zoë \"quoted\"; DROP TABLE entries; --");
            store.SetString("Empty", "");
            store.SetInt("Gone", 1);
            // Puts Gone on disk first, so the deletion that follows has to be written too and not
            // just dropped from memory. The later changes are left for Dispose to write.
            store.WriteDirty(_log);
            store.DeleteKey("Gone");
            store.SetInt("Changed", 1);
            store.SetString("Changed", "now text");
        }

        using var reopened = PreferenceStore.Open(DbPath, _log);
        Assert.Equal(-250, reopened.GetInt("Cash"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        Assert.Equal(0.1f, reopened.GetFloat("Volume"));
        Assert.Equal("Zoë \"quoted\"; DROP TABLE entries; --", reopened.GetString("Name"));
        Assert.True(reopened.HasKey("Empty"));
        // A stored empty string is a value of its own and does not give way to the default.
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.False(reopened.HasKey("Gone"));
        Assert.Equal("now text", reopened.GetString("Changed"));

        // A read of another type, like a read of an absent key, gives the default.
        Assert.Equal(7, reopened.GetInt("Changed", 7));
        Assert.Equal("x", reopened.GetString("Cash", "x"));
        // The stored int -250 is not converted to a float; the type has to match exactly.
        Assert.Equal(2f, reopened.GetFloat("Cash", 2f));
        Assert.Equal(3, reopened.GetInt("Volume", 3));
        Assert.Equal(0, reopened.GetInt("Absent"));

        // The keys come back sorted, not in the order they were set; Volume was set before Name.
        Assert.Equal(
            ["Cash", "Changed", "Empty", "Min", "Name", "Volume"],
            reopened.Entries.Keys);
        Assert.Equal(-250, reopened.Entries["Cash"]);
        Assert.Equal(0.1f, reopened.Entries["Volume"]);
        Assert.Empty(Errors(_log));
    }

    [Fact]
    public void Delete_all_clears_the_file_but_keeps_later_changes()
    {
        using (var store = PreferenceStore.Open(DbPath, _log))
        {
            store.SetInt("Old", 1);
            // Old has to be on disk before the next opening, or DeleteAll would have nothing in
            // the file to clear.
            store.Flush();
        }
        using (var store = PreferenceStore.Open(DbPath, _log))
        {
            // The deletion and the new value are written together when the store closes. Applied
            // in the wrong order, New would be wiped as well.
            store.DeleteAll();
            store.SetInt("New", 2);
        }
        using var reopened = PreferenceStore.Open(DbPath, _log);
        Assert.Equal(["New"], reopened.Entries.Keys);
    }

    /// <summary>
    /// These names select the cases in WriteUnreadableFile; a name without a case writes no file,
    /// and reading DbPath then fails.
    /// </summary>
    public static TheoryData<string> UnreadableFiles => ["garbage", "cut after the header's start", "cut in half", "foreign database", "newer layout"];

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_set_aside_and_a_fresh_store_is_used(string kind)
    {
        WriteUnreadableFile(kind);
        // Read before the store opens, because opening moves the file away; the copy set aside is
        // compared with these bytes.
        byte[] original = File.ReadAllBytes(DbPath);

        using (var store = PreferenceStore.Open(DbPath, _log))
        {
            Assert.Empty(store.Entries);
            store.SetInt("Activity", 3);
        }

        string error = Assert.Single(Errors(_log));
        // The one error has to name both the original path and the place where the file went, so
        // that a user can find it.
        Assert.Contains(DbPath, error, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.broken-*"));
        Assert.Contains(aside, error, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(aside));

        using var reopened = PreferenceStore.Open(DbPath, _log);
        Assert.Equal(3, reopened.GetInt("Activity"));
        // Still one error: the fresh store's file opens cleanly the second time.
        Assert.Single(Errors(_log));
    }

    [Fact]
    public void Entries_that_do_not_fit_are_set_aside_alone_and_the_others_kept()
    {
        using (var store = PreferenceStore.Open(DbPath, _log))
        {
            store.SetInt("Cash", 500);
            store.SetInt("Activity", 3);
            store.SetString("Name", "Sam");
            store.SetInt("Huge", 1);
            store.SetString("Mixed", "x");
        }
        // 9999999999 is above int.MaxValue (2147483647), and 2.5 is stored as a real in an entry
        // marked as text. Both can be read by SQLite but do not fit the entry's type.
        RunSql("UPDATE entries SET value = 9999999999 WHERE key = 'Huge'; UPDATE entries SET value = 2.5 WHERE key = 'Mixed'");

        using (var store = PreferenceStore.Open(DbPath, _log))
        {
            Assert.Equal(["Activity", "Cash", "Name"], store.Entries.Keys);
            Assert.Equal(500, store.GetInt("Cash"));
            string error = Assert.Single(Errors(_log));
            Assert.Equal($"Preference store {DbPath}: set aside 'Huge' (9999999999 is out of range), 'Mixed' (kind 2 with a stored real); kept the other entries", error);
        }

        // Set aside once: the next opening finds a clean file, and the bad values are still in it.
        using (var reopened = PreferenceStore.Open(DbPath, _log))
            Assert.Equal(["Activity", "Cash", "Name"], reopened.Entries.Keys);
        Assert.Single(Errors(_log));
        // Pooling is off so that disposing the connection really closes the file.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        // The inner query sorts by key so that the joined text has a fixed order.
        command.CommandText = "SELECT group_concat(key || '=' || value, ' ') FROM (SELECT * FROM set_aside ORDER BY key)";
        Assert.Equal("Huge=9999999999 Mixed=2.5", command.ExecuteScalar());
    }

    /// <summary>
    /// Leaves at DbPath a file the store cannot use. Damage is made in two ways: as bytes that are
    /// not a readable database, or as a valid database whose content or version is not the store's.
    /// </summary>
    private void WriteUnreadableFile(string kind)
    {
        switch (kind)
        {
            case "garbage":
                // A fixed pattern (7, 38, 69, ...) that does not start with SQLite's header, the
                // same on each run.
                File.WriteAllBytes(DbPath, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 + 7)).ToArray());
                break;
            case "cut after the header's start":
            case "cut in half":
                using (var store = PreferenceStore.Open(DbPath, _log))
                {
                    // 300 values of 100 characters make the file at least 30,000 bytes long, so
                    // cutting it in half loses real content.
                    for (int i = 0; i < 300; i++) store.SetString("Key" + i, new string('x', 100));
                }
                byte[] whole = File.ReadAllBytes(DbPath);
                // Ten bytes end inside SQLite's 16-byte header string, so even the file type
                // cannot be confirmed.
                File.WriteAllBytes(DbPath, whole[..(kind == "cut in half" ? whole.Length / 2 : 10)]);
                break;
            case "foreign database":
                RunSql("CREATE TABLE notes(id INTEGER, text TEXT); INSERT INTO notes VALUES (1, 'not ours')");
                break;
            case "newer layout":
                using (PreferenceStore.Open(DbPath, _log)) { }
                // The tables are the store's own here; just the version number is beyond what it
                // knows.
                RunSql("PRAGMA user_version = 99");
                break;
        }
    }

    /// <summary>
    /// Creates the database if it is missing, and runs several statements in one call. With pooling
    /// off no handle stays open, so the store can then open or move the file.
    /// </summary>
    private void RunSql(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_killed_run_keeps_every_finished_frame()
    {
        var store = PreferenceStore.Open(DbPath, _log);
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Log = _log, Seed = 1 });
        world.Prefs = store;
        store.SetInt("Cash", 100);
        store.SetString("Outfit", "Blue");
        // No test code flushes here: running the frame has to write the dirty preferences of the
        // world's store.
        world.RunFrame(1f / 60);
        // Changed after the frame and not yet written, so the copy must still show 100 and Blue.
        store.SetInt("Cash", 200);
        store.DeleteKey("Outfit");

        // What a killed process leaves on disk: the files as they are now, the store never closed.
        using var copy = new TempFolder();
        // Copies the whole folder, since SQLite may keep finished writes in a journal file beside
        // the database.
        foreach (var file in Directory.GetFiles(_folder.Path)) File.Copy(file, copy.File(Path.GetFileName(file)));

        using var afterKill = PreferenceStore.Open(copy.File("prefs.db"), _log);
        Assert.Equal(100, afterKill.GetInt("Cash"));
        Assert.Equal("Blue", afterKill.GetString("Outfit"));
        Assert.Empty(Errors(_log));
    }

    public static TheoryData<string> WriteFaults => ["database locked by another program", "data folder cannot be created"];

    [Theory]
    [MemberData(nameof(WriteFaults))]
    public void A_failed_write_is_logged_kept_in_memory_and_written_later(string fault)
    {
        // This path runs through a name that is about to be a plain file, so its folder cannot be
        // created.
        string path = fault == "data folder cannot be created" ? Path.Combine(_folder.File("blocker"), "prefs.db") : DbPath;
        SqliteConnection? locker = null;
        SqliteTransaction? lockHeld = null;
        if (fault == "data folder cannot be created")
        {
            File.WriteAllText(_folder.File("blocker"), "a file where the data folder should be");
        }
        using var store = PreferenceStore.Open(path, _log);
        if (fault == "database locked by another program")
        {
            locker = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
            locker.Open();
            // A non-deferred transaction takes the write lock at once, without needing a write; a
            // deferred one would not block the store yet.
            lockHeld = locker.BeginTransaction(deferred: false);
        }

        store.SetInt("Cash", 40);
        store.Flush();
        // A second failing attempt, so the single error below shows that a repeated failure is not
        // logged again.
        store.WriteDirty(_log);

        string error = Assert.Single(Errors(_log));
        Assert.Contains(path, error, StringComparison.Ordinal);
        Assert.Equal(40, store.GetInt("Cash"));
        Assert.True(store.HasPendingChanges);

        // Ends the transaction before its connection, which releases the lock; both are null for
        // the other fault.
        lockHeld?.Dispose();
        locker?.Dispose();
        if (fault == "data folder cannot be created")
        {
            File.Delete(_folder.File("blocker"));
        }
        store.SetInt("Activity", 2);
        // One successful write has to carry the earlier Cash along with Activity, as the reopened
        // store shows.
        store.Flush();

        Assert.False(store.HasPendingChanges);
        // Read before the store is opened again, so the last message is still the one about
        // recovery.
        Assert.Contains("written again", _log.Messages().Last(), StringComparison.Ordinal);
        using var reopened = PreferenceStore.Open(path, _log);
        Assert.Equal(40, reopened.GetInt("Cash"));
        Assert.Equal(2, reopened.GetInt("Activity"));
        Assert.Single(Errors(_log));
    }

    [Fact]
    public void A_memory_store_never_touches_the_disk()
    {
        // Built without a path, so the store lives in memory.
        using var store = new PreferenceStore();
        store.SetInt("Cash", 5);
        store.WriteDirty(_log);
        store.Flush();
        Assert.Null(store.DatabasePath);
        // Nothing stays pending although no file exists, so a caller waiting for pending changes
        // to clear is not held up.
        Assert.False(store.HasPendingChanges);
        Assert.Equal(5, store.GetInt("Cash"));
    }
}
