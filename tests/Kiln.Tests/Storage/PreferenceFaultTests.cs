/*
 * Puts a save file into a state that PreferenceStore cannot simply write to, opens it and checks
 * the values, the log lines and the files left in the folder. SaveProgress or Sql prepares the
 * file, a test then patches bytes, changes tables or holds a lock, and AsideFiles finds the copies
 * the store moved away. LogCapture starts after the preparation, so the line counts cover only the
 * open under test. Most tests open the folder a second time or read the file directly, because a
 * value in the store's memory does not prove that it reached the disk.
 */
using Microsoft.Data.Sqlite;

namespace Kiln.Tests.Storage;

/// <summary>Save files that can be read but not written as they stand: read-only, damaged headers, odd tables, locks.</summary>
[Collection(LogCaptureCollection.Name)]
public sealed class PreferenceFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so no two of them
    /// share a folder.
    /// </summary>
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File(PreferenceStore.FileName);

    /// <summary>
    /// The store is closed on return, so callers can read and patch the file's bytes. It leaves
    /// exactly three values, the number the damaged header test expects in the log, and the
    /// non-ASCII name shows that text survives being carried over.
    /// </summary>
    void SaveProgress(int coins, int level)
    {
        using var store = PreferenceStore.Open(folder.Path);
        store.SetInt("COINS", coins);
        store.SetInt("LEVEL", level);
        store.SetString("name", "玩家");
    }

    /// <summary>
    /// A moved database may have -wal and -shm companions; they are left out so that one moved file
    /// counts as one.
    /// </summary>
    string[] AsideFiles() =>
        [.. Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm"))];

    /// <summary>
    /// Works on the file behind the store's back, and creates it when it is missing, which the odd
    /// table cases rely on. Pooling is off because a pooled connection would keep the file open
    /// after Dispose.
    /// </summary>
    void Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Fact]
    public void A_read_only_file_is_named_once_at_open_and_its_values_are_played_in_memory()
    {
        SaveProgress(40, 3);
        // Kept to show at the end that the file is byte for byte the same, although 159 values
        // were set in the meantime.
        var before = File.ReadAllBytes(DbPath);
        using var log = new LogCapture();
        using (var store = PreferenceStore.Open(folder.Path, fullSync: true, openReadOnly: true))
        {
            // A null path means the store lives in memory. The saved values were still loaded from
            // the file.
            Assert.Null(store.FilePath);
            Assert.Equal((40, 3, "玩家"), (store.GetInt("COINS"), store.GetInt("LEVEL"), store.GetString("name")));
            for (var coins = 41; coins < 200; coins++) store.SetInt("COINS", coins);
            Assert.Equal(199, store.GetInt("COINS"));
        }
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.level);
        Assert.Contains(DbPath, line.text);
        Assert.Contains("cannot be written", line.text);
        Assert.Empty(AsideFiles());
        Assert.Equal(before, File.ReadAllBytes(DbPath));
    }

    /// <summary>
    /// Each row holds a label, an offset in the SQLite file header and the byte to put there. Byte
    /// 18 is the write version and byte 19 the read version; SQLite knows 1 and 2 for both.
    /// </summary>
    public static TheoryData<string, int, byte> DamagedHeaders => new()
    {
        { "write version too new (opens read-only)", 18, 0x63 },
        { "write version zero", 18, 0 },
        { "read version too new (unsupported file format)", 19, 3 },
    };

    [Theory]
    [MemberData(nameof(DamagedHeaders))]
    public void A_damaged_header_moves_the_file_aside_and_keeps_its_values(string what, int offset, byte value)
    {
        SaveProgress(25, 7);
        var bytes = File.ReadAllBytes(DbPath);
        bytes[offset] = value;
        File.WriteAllBytes(DbPath, bytes);

        using var log = new LogCapture();
        using (var store = PreferenceStore.Open(folder.Path))
        {
            Assert.Equal(DbPath, store.FilePath);
            Assert.Equal((25, 7, "玩家"), (store.GetInt("COINS"), store.GetInt("LEVEL"), store.GetString("name")));
            // Sets 8 to 49, so the second open must find 49. This shows that the replacement file
            // takes writes and does not merely hold the carried values.
            for (var level = 8; level < 50; level++) store.SetInt("LEVEL", level);
        }
        var line = Assert.Single(log.Lines);
        Assert.True(line.level == LogLevel.Warning, what);
        Assert.Contains("carried its 3 value(s)", line.text);
        // The file set aside must equal the patched bytes, so the rescue may read the damaged file
        // but not alter it.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(AsideFiles())));

        using var again = PreferenceStore.Open(folder.Path);
        Assert.Equal((25, 49), (again.GetInt("COINS"), again.GetInt("LEVEL")));
    }

    [Fact]
    public void An_unsupported_schema_format_is_moved_aside_once_and_play_starts_fresh()
    {
        SaveProgress(25, 7);
        var bytes = File.ReadAllBytes(DbPath);
        // Offset 47 is the lowest byte of the four-byte number, so the format becomes 9, while
        // SQLite knows 1 to 4.
        bytes[47] = 9; // schema format number, big-endian at offset 44
        File.WriteAllBytes(DbPath, bytes);

        using var log = new LogCapture();
        using (var store = PreferenceStore.Open(folder.Path))
        {
            Assert.Equal(DbPath, store.FilePath);
            store.SetInt("LEVEL", 1);
        }
        Assert.Contains("unsupported file format", Assert.Single(log.Lines).text);
        Assert.Single(AsideFiles());
        // Drops the line of the first open, so the empty check below speaks for the second open
        // alone.
        log.Clear();
        using var again = PreferenceStore.Open(folder.Path);
        Assert.Equal(1, again.GetInt("LEVEL"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Many_unreadable_rows_are_one_line_and_the_readable_ones_are_kept()
    {
        SaveProgress(5, 2);
        // Adds the keys bad1 to bad5000 with kind 99 and a one-byte blob. The three rows from
        // SaveProgress stay readable, so the skipped count must be exactly 5000.
        Sql("WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 5000) " +
            "INSERT INTO prefs SELECT 'bad' || i, 99, x'00' FROM n");
        using var log = new LogCapture();
        using var store = PreferenceStore.Open(folder.Path);
        Assert.Equal((5, 2), (store.GetInt("COINS"), store.GetInt("LEVEL")));
        Assert.Contains("skipped 5000 unreadable value(s)", Assert.Single(log.Lines).text);
    }

    /// <summary>
    /// Each table opens normally but gets in the way of saving by key. Without a primary key
    /// nothing keeps a key unique, SQLite lets a plain TEXT PRIMARY KEY hold NULL, and the trigger
    /// aborts every insert.
    /// </summary>
    public static TheoryData<string, string> OddTables => new()
    {
        { "no primary key", "CREATE TABLE prefs (key TEXT, kind INTEGER, value)" },
        { "a null key", "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, value); INSERT INTO prefs VALUES (NULL, 1, 5)" },
        { "a trigger", "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID; " +
                       "CREATE TRIGGER t BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END" },
    };

    [Theory]
    [MemberData(nameof(OddTables))]
    public void A_table_that_cannot_take_writes_as_it_stands_is_rebuilt_with_its_values(string what, string sql)
    {
        Sql(sql);
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The trigger would abort this insert too, so it is dropped first and put back below
            // for its own case. For the other tables the drop does nothing.
            cmd.CommandText = "DROP TRIGGER IF EXISTS t; INSERT INTO prefs VALUES ('COINS', 1, 12), ('LEVEL', 1, 4)";
            cmd.ExecuteNonQuery();
            // Compares with the label in OddTables, so the two texts must stay the same.
            if (what == "a trigger")
            {
                cmd.CommandText = "CREATE TRIGGER t BEFORE INSERT ON prefs BEGIN SELECT RAISE(ABORT, 'no'); END";
                cmd.ExecuteNonQuery();
            }
        }

        using var log = new LogCapture();
        using (var store = PreferenceStore.Open(folder.Path))
        {
            Assert.Equal((12, 4), (store.GetInt("COINS"), store.GetInt("LEVEL")));
            store.SetInt("LEVEL", 5);
            store.SetInt("COINS", 13);
        }
        Assert.Single(log.Lines, l => l.level == LogLevel.Warning && l.text.Contains("moved it to"));
        Assert.DoesNotContain(log.Lines, l => l.level == LogLevel.Error);
        Assert.Single(AsideFiles());

        log.Clear();
        using var again = PreferenceStore.Open(folder.Path);
        Assert.Equal((13, 5), (again.GetInt("COINS"), again.GetInt("LEVEL")));
        Assert.Empty(log.Lines); // fixed for good: no line on the next start
    }

    [Fact]
    public void A_file_locked_by_another_process_keeps_writes_pending_and_writes_them_when_it_clears()
    {
        SaveProgress(10, 1);
        using var log = new LogCapture();
        using var store = PreferenceStore.Open(folder.Path);
        store.RetryInterval = null; // this test drives the retries itself

        var other = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        other.Open();
        using (var hold = other.CreateCommand())
        {
            // The transaction belongs to the connection, not the command, so the lock outlives
            // this block and lasts until the connection is disposed.
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
        }
        for (var coins = 11; coins <= 60; coins++) store.SetInt("COINS", coins);
        store.SetInt("LEVEL", 2);
        // Pending writes are counted by key, with the last value winning: 50 writes to COINS and
        // one to LEVEL make 2.
        Assert.Equal(2, store.PendingCount);
        Assert.Equal((60, 2), (store.GetInt("COINS"), store.GetInt("LEVEL")));
        Assert.Single(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("kept and written"));

        // Closing the connection rolls its open transaction back, which lets the Save on the next
        // line write at once.
        other.Dispose(); // the lock clears
        store.Save();
        Assert.Equal(0, store.PendingCount);
        Assert.Contains(log.Lines, l => l.text.Contains("works again"));

        // Reads through a separate connection, because the store would answer 60 and 2 from memory
        // even if nothing had been written.
        using var reader = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var cmd = reader.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM prefs WHERE key IN ('COINS', 'LEVEL') ORDER BY key";
        using var r = cmd.ExecuteReader();
        var onDisk = new List<(string, long)>();
        while (r.Read()) onDisk.Add((r.GetString(0), r.GetInt64(1)));
        Assert.Equal([("COINS", 60L), ("LEVEL", 2L)], onDisk);
    }

    [Fact]
    public void Pending_writes_reach_the_disk_in_the_background_once_the_lock_clears()
    {
        SaveProgress(10, 1);
        using var log = new LogCapture();
        // Disposed by hand further down, since the file is opened again within this test.
        var store = PreferenceStore.Open(folder.Path);
        store.RetryInterval = TimeSpan.FromMilliseconds(50);
        using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE";
            hold.ExecuteNonQuery();
            // A delete waits like a write, so this and the LEVEL change make two pending entries.
            store.DeleteKey("name");
            store.SetInt("LEVEL", 2);
            Assert.Equal(2, store.PendingCount);
        }
        // Polls every 20 ms and gives up after 20 seconds, so a missing retry fails the next check
        // instead of hanging. That check comes before Dispose, so a write made while closing
        // cannot pass for a background one.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (store.PendingCount > 0 && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
        Assert.Equal(0, store.PendingCount);
        store.Dispose();

        using var again = PreferenceStore.Open(folder.Path);
        Assert.Equal((10, 2, false), (again.GetInt("COINS"), again.GetInt("LEVEL"), again.HasKey("name")));
    }
}
