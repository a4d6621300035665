using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Schoolday.Engine.Core;
using Schoolday.Engine.Platform;
using Schoolday.Engine.Text;
using Schoolday.Packages;

namespace Schoolday.Engine.Tests.Platform;

// A save that fails is told to the player on screen, the game keeps running and keeps the
// progress in memory, and the store on disk is never replaced by a fresh one.
public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void A_write_that_fails_shows_the_notice_and_a_later_one_that_works_says_so()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        using var world = new World(new WorldOptions { Schedule = PackageSchedule.Frame, Seed = 1, Log = new EngineLog { Console = false } });
        var prefs = PreferenceStore.Open(path, world.Log);
        world.Prefs = prefs;
        var toasts = world.GetSystem<ToastNotifier>();

        // Another process holding the write lock makes every write of this one fail, as a full disk does.
        using (var blocker = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            blocker.Open();
            using var transaction = blocker.BeginTransaction(System.Data.IsolationLevel.Serializable);
            using (var hold = blocker.CreateCommand())
            {
                hold.Transaction = transaction;
                hold.CommandText = "INSERT OR REPLACE INTO entries VALUES('Lock', 0, 1)";
                hold.ExecuteNonQuery();
            }
            prefs.SetInt("Cash", 120);
            world.RunFrame(1f / 60);

            Assert.True(prefs.SavingFails);
            Assert.Equal(Strings.Of(world).Resolve(PreferenceStore.NotSavedNotice), toasts.Current);
            Assert.Equal(120, prefs.GetInt("Cash"));
            transaction.Rollback();
        }

        var clock = Stopwatch.StartNew();
        while (prefs.SavingFails && clock.Elapsed < TimeSpan.FromSeconds(10)) world.RunFrame(1f / 60);
        while (toasts.Current == Strings.Of(world).Resolve(PreferenceStore.NotSavedNotice) && clock.Elapsed < TimeSpan.FromSeconds(20)) world.RunFrame(1f / 60);

        Assert.False(prefs.SavingFails);
        Assert.Equal(Strings.Of(world).Resolve(PreferenceStore.SavedAgainNotice), toasts.Current);
        prefs.Dispose();
        using var reopened = PreferenceStore.Open(path, new EngineLog { Console = false });
        Assert.Equal(120, reopened.GetInt("Cash"));
    }

    // What a full disk does to the store's open (its write-ahead files cannot be made; measured
    // on a 1 MB tmpfs) is done here with a folder in the write-ahead log's place: the entries are still read, nothing is set aside,
    // and the privacy choice and the progress are not lost to a fresh store.
    [Fact]
    public void A_store_that_cannot_be_opened_for_writing_is_read_as_it_is_and_not_replaced()
    {
        using var folder = new TempFolder();
        var path = folder.File("prefs.db");
        var log = new EngineLog { Console = false };
        using (var store = PreferenceStore.Open(path, log))
        {
            store.SetInt("PrivacyAccepted", 1);
            store.SetInt("Cash", 300);
        }
        Directory.CreateDirectory(path + "-wal");

        using var reopened = PreferenceStore.Open(path, log);

        Assert.Equal(1, reopened.GetInt("PrivacyAccepted"));
        Assert.Equal(300, reopened.GetInt("Cash"));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(folder.Path), f => f.Contains(".broken-", StringComparison.Ordinal));
        Assert.Contains(log.Messages(), m => m.Contains("read 2 entries without writing", StringComparison.Ordinal));
    }
}
