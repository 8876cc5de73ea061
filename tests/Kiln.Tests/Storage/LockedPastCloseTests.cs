/*
 * Exercises how PreferenceStore keeps changes that SQLite refuses to write. The locking tests seed
 * prefs.db with SaveProgress, take the write lock through a second connection, change values in a
 * store opened meanwhile, and reopen the folder to see which values count. Refused changes wait in
 * the ".unsaved" file beside the database until an open or a later write merges them. The last two
 * tests plant a damaged ".unsaved" file, and a FIFO or folder where a profile file belongs.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Kiln.Tests.Storage;

/// <summary>A save file another program keeps locked past the game's exit, and files that are not files at all.</summary>
[Collection(LogCaptureCollection.Name)]
public sealed class LockedPastCloseTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File(PreferenceStore.FileName);
    string UnsavedPath => DbPath + ".unsaved";

    /// <summary>
    /// With no retry interval and no wait at close, the tests decide when pending changes are tried
    /// again: at a write or at the next open. Both are set after Open, so opening itself runs with
    /// the defaults.
    /// </summary>
    PreferenceStore OpenStore()
    {
        var store = PreferenceStore.Open(folder.Path);
        store.RetryInterval = null;
        store.CloseWait = TimeSpan.Zero;
        return store;
    }

    /// <summary>
    /// Must run before HoldLock: it closes its store, so these values are in the database itself
    /// when the lock is taken.
    /// </summary>
    void SaveProgress(int coins, int level)
    {
        using var store = OpenStore();
        store.SetInt("COINS", coins);
        store.SetInt("LEVEL", level);
        store.SetString("skin", "red");
    }

    /// <summary>Another connection holding the write lock until disposed.</summary>
    SqliteConnection HoldLock()
    {
        // Without pooling, disposing the connection closes its handle, and the lock ends at that
        // moment.
        var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using var hold = other.CreateCommand();
        // The transaction belongs to the connection, not to the command, so it outlives this
        // method. It is never committed; closing the connection ends it.
        hold.CommandText = "BEGIN EXCLUSIVE";
        hold.ExecuteNonQuery();
        return other;
    }

    [Fact]
    public void A_won_run_saved_while_the_file_stays_locked_past_exit_counts_at_the_next_start()
    {
        SaveProgress(140, 3);
        using var log = new LogCapture();
        var other = HoldLock();
        using (var store = OpenStore())
        {
            store.SetInt("COINS", 280);
            store.SetInt("LEVEL", 4);
            store.DeleteKey("skin");
        }
        // The store closed while the lock was held, so the changes can only be in this side file.
        Assert.True(File.Exists(UnsavedPath));
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("merged at the next start"));
        other.Dispose();

        log.Clear();
        using (var next = OpenStore())
        {
            Assert.Equal((280, 4, false), (next.GetInt("COINS"), next.GetInt("LEVEL"), next.HasKey("skin")));
            Assert.Equal(0, next.PendingCount);
        }
        Assert.False(File.Exists(UnsavedPath));
        // Two sets and one delete make 3: a deletion is kept as a change of its own.
        Assert.Single(log.Lines, l => l.text.Contains("merged 3 change(s)"));

        log.Clear();
        // A third start finds nothing left to merge; the silent log shows that kept changes are
        // replayed only once.
        using var third = OpenStore();
        Assert.Equal((280, 4), (third.GetInt("COINS"), third.GetInt("LEVEL")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_kill_while_the_file_is_locked_leaves_the_refused_changes_beside_it()
    {
        SaveProgress(140, 3);
        using var other = HoldLock();
        using var store = OpenStore();
        // Fourteen refused writes to one key: the last, 280, must win, so the side file has to be
        // current after every write and not just at close.
        for (var coins = 150; coins <= 280; coins += 10) store.SetInt("COINS", coins);

        // Copying the files while the store is open and the lock held is what a kill at this moment leaves behind.
        using var copy = new TempFolder();
        foreach (var f in Directory.GetFiles(folder.Path))
            File.Copy(f, copy.File(Path.GetFileName(f)));
        using var fromCopy = PreferenceStore.Open(copy.Path);
        Assert.Equal((280, 3, "red"), (fromCopy.GetInt("COINS"), fromCopy.GetInt("LEVEL"), fromCopy.GetString("skin")));
    }

    [Fact]
    public void Kept_changes_count_while_the_lock_still_holds_at_the_next_start_and_later_changes_win()
    {
        SaveProgress(140, 3);
        var other = HoldLock();
        using (var store = OpenStore()) store.SetInt("COINS", 280);

        using (var next = OpenStore())
        {
            // The database still says 140 here; 280 comes from the kept changes laid over it.
            Assert.Equal(280, next.GetInt("COINS"));
            next.SetInt("LEVEL", 5);
            Assert.True(File.Exists(UnsavedPath));
            other.Dispose();
            next.SetString("skin", "gold"); // the lock is gone: everything pending goes in with this write
            Assert.Equal(0, next.PendingCount);
            Assert.False(File.Exists(UnsavedPath));
        }
        using var third = OpenStore();
        // One value from each stage: COINS from the earlier run, LEVEL set under the lock, skin
        // written after it was released.
        Assert.Equal((280, 5, "gold"), (third.GetInt("COINS"), third.GetInt("LEVEL"), third.GetString("skin")));
    }

    [Fact]
    public void A_clear_made_under_the_lock_is_replayed_before_the_changes_after_it()
    {
        SaveProgress(140, 3);
        var other = HoldLock();
        using (var store = OpenStore())
        {
            // Order matters: the clear removes COINS and skin, then LEVEL becomes 1. Replayed the
            // other way round, LEVEL would be gone too.
            store.DeleteAll();
            store.SetInt("LEVEL", 1);
        }
        other.Dispose();
        using var next = OpenStore();
        Assert.Equal((false, 1, false), (next.HasKey("COINS"), next.GetInt("LEVEL"), next.HasKey("skin")));
    }

    [Fact]
    public void A_damaged_file_of_kept_changes_is_moved_aside_with_one_warning()
    {
        SaveProgress(140, 3);
        // The JSON itself is well formed and only the kind 9 is unknown, so the file is rejected
        // for its content and COINS stays 140 instead of becoming 1.
        File.WriteAllText(UnsavedPath, "{\"version\":1,\"clearAll\":false,\"changes\":[{\"key\":\"COINS\",\"kind\":9,\"value\":1}]}");
        using var log = new LogCapture();
        using (var store = OpenStore())
            Assert.Equal(140, store.GetInt("COINS"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains("unknown kind", line.text);
        Assert.False(File.Exists(UnsavedPath));
        Assert.True(File.Exists(UnsavedPath + ".damaged"));
    }

    /// <summary>
    /// Opening a FIFO for reading blocks until someone writes to it, so the write-ahead log and the
    /// kept changes need the check as much as the database.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "prefs.db", "fifo" },
        { "prefs.db", "folder" },
        { "prefs.db-wal", "fifo" },
        { "prefs.db.unsaved", "fifo" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task A_fifo_or_folder_in_place_of_a_profile_file_is_refused_at_once_with_one_line(string name, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = folder.File(name);
        if (kind == "fifo") Process.Start("mkfifo", path).WaitForExit();
        else Directory.CreateDirectory(path);
        using var log = new LogCapture();

        // A hang shows as a time-out here instead of a test run that never ends.
        using var store = await Task.Run(() => PreferenceStore.Open(folder.Path)).WaitAsync(TimeSpan.FromSeconds(30));
        // A null path marks a store that lives in memory only; it still takes and returns values.
        Assert.Null(store.FilePath);
        store.SetInt("COINS", 5);
        Assert.Equal(5, store.GetInt("COINS"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.level);
        Assert.Contains(path, line.text);
        Assert.Contains(kind == "fifo" ? "it is a FIFO" : "it is a folder", line.text);
    }
}
