/*
 * Covers how PreferenceStore treats the database in a profile folder: damaged or empty files, a
 * folder that cannot be made, the default location, and the static Prefs front end. The damage
 * tests plant a file, open a store over it, write a value and reopen the folder to prove that the
 * fresh database took it. The last test replaces the file with RefusingBackend, whose refusal can
 * be switched on and off, to follow logging and pending changes. The log sink, XDG_DATA_HOME and
 * Prefs.Store are process-wide, so tests that change them put them back.
 */
using Microsoft.Data.Sqlite;

namespace Kiln.Tests.Storage;

[Collection(LogCaptureCollection.Name)]
public sealed class PreferenceFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string DbPath => folder.File(PreferenceStore.FileName);

    public static TheoryData<string> DamagedFiles => ["garbage", "truncated", "foreign-table", "bad-page"];

    /// <summary>
    /// Leaves a closed file at DbPath, so it has to run before the store under test is opened.
    /// </summary>
    void MakeDamaged(string kind)
    {
        switch (kind)
        {
            case "garbage":
                // The cast wraps at 256, giving 7, 38, 69 and so on: the same bytes each run, and
                // no SQLite header at the start.
                File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + 7))]);
                break;
            case "truncated":
            case "bad-page":
            {
                // 2000 values of 100 characters fill well over 200,000 bytes. Half of that still
                // cuts through real data, and the page overwritten below, at offset 122,880, lies
                // inside the file. The store is closed before its bytes are read.
                using (var store = PreferenceStore.Open(folder.Path))
                    for (var i = 0; i < 2000; i++) store.SetString("key" + i, new string('x', 100));
                var bytes = File.ReadAllBytes(DbPath);
                if (kind == "truncated") bytes = bytes[..(bytes.Length / 2)];
                else Array.Fill(bytes, (byte)0xEE, 30 * 4096, 4096); // scribble over a leaf page
                File.WriteAllBytes(DbPath, bytes);
                break;
            }
            case "foreign-table":
            {
                // A sound SQLite database whose prefs table has other columns: here the schema is
                // what does not fit, not the bytes.
                using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "CREATE TABLE prefs (id INTEGER PRIMARY KEY, payload BLOB); INSERT INTO prefs(payload) VALUES (x'00')";
                cmd.ExecuteNonQuery();
                break;
            }
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_with_one_warning_and_play_starts_fresh(string kind)
    {
        MakeDamaged(kind);
        // Taken before the store opens, to show later that the file was moved aside byte for byte.
        var damaged = File.ReadAllBytes(DbPath);

        using var log = new LogCapture();
        using (var store = PreferenceStore.Open(folder.Path))
        {
            Assert.Equal(DbPath, store.FilePath);
            // The truncated and bad-page files did hold key1, so this shows that nothing is
            // salvaged from them.
            Assert.False(store.HasKey("key1"));
            store.SetInt("COINS", 10);
        }

        // The end of the name varies, hence the pattern. Companion files moved along with the
        // database share the prefix and are left out, so that only databases are counted.
        var aside = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*")
            .Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToArray();
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));

        var warnings = log.Lines.Where(l => l.text.Contains(DbPath)).ToArray();
        Assert.Single(warnings);
        Assert.Equal(LogLevel.Warning, warnings[0].level);
        Assert.Contains(Path.GetFileName(aside[0]), warnings[0].text);

        // Reads COINS from disk through a new store, since the first one could have answered from
        // memory.
        using var again = PreferenceStore.Open(folder.Path);
        Assert.Equal(10, again.GetInt("COINS"));
    }

    [Fact]
    public void A_write_ahead_log_of_a_damaged_file_is_not_carried_into_the_fresh_one()
    {
        File.WriteAllBytes(DbPath, [.. Enumerable.Repeat((byte)0x5A, 8192)]);
        // Three bytes that are easy to recognise later; a log left in place would be taken as
        // belonging to the fresh database.
        File.WriteAllBytes(DbPath + "-wal", [9, 9, 9]);

        using (new LogCapture())
        using (var store = PreferenceStore.Open(folder.Path))
            store.SetInt("a", 1);

        var wal = DbPath + "-wal";
        // Passes when there is no log at all or when it has other content; the existence test
        // comes first so that a missing file is not read.
        Assert.False(File.Exists(wal) && File.ReadAllBytes(wal) is [9, 9, 9]);
        using var again = PreferenceStore.Open(folder.Path);
        Assert.Equal(1, again.GetInt("a"));
        Assert.Single(Directory.GetFiles(folder.Path, "*.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
    }

    [Fact]
    public void An_empty_file_is_a_fresh_store_not_a_damaged_one()
    {
        // SQLite treats a zero-length file as a new, empty database, so nothing may be moved aside
        // and nothing above Info logged.
        File.WriteAllBytes(DbPath, []);
        using var log = new LogCapture();
        using var store = PreferenceStore.Open(folder.Path);
        store.SetInt("a", 1);
        Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
        Assert.DoesNotContain(log.Lines, l => l.level != LogLevel.Info);
    }

    [Fact]
    public void A_profile_folder_that_cannot_be_made_leaves_an_in_memory_store()
    {
        // A plain file occupies the path, so no directory can be created there.
        var notAFolder = folder.File("occupied");
        File.WriteAllText(notAFolder, "a file where the profile folder should be");

        using var log = new LogCapture();
        using var store = PreferenceStore.Open(notAFolder);
        Assert.Null(store.FilePath);
        store.SetInt("a", 2);
        Assert.Equal(2, store.GetInt("a"));
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.text.Contains("occupied"));
    }

    [Fact]
    public void Opening_creates_the_profile_folder()
    {
        // Neither "deep" nor "profile" exists yet, so the whole chain has to be created.
        var profile = Path.Combine(folder.Path, "deep", "profile");
        using var store = PreferenceStore.Open(profile);
        store.SetInt("a", 1);
        Assert.True(File.Exists(Path.Combine(profile, PreferenceStore.FileName)));
    }

    [Fact]
    public void The_default_profile_folder_follows_the_data_home()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.Path);
            Assert.Equal(Path.Combine(folder.Path, "SomeGame", "default"), PreferenceStore.DefaultProfileDir("SomeGame"));
            // Null removes the variable and brings in the fallback. Where that lies depends on the
            // machine, so only a rooted path and its last two parts are checked.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var dir = PreferenceStore.DefaultProfileDir("SomeGame");
            Assert.True(Path.IsPathRooted(dir));
            Assert.EndsWith(Path.Combine("SomeGame", "default"), dir);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Fact]
    public void Prefs_defaults_to_memory_and_forwards_to_the_store_that_is_set()
    {
        var previous = Prefs.Store;
        try
        {
            // Setting null does not make the property null: reading it back gives a store in
            // memory.
            Prefs.Store = null!;
            Assert.Null(Prefs.Store.FilePath);
            Prefs.SetInt("COINS", 5);
            Assert.Equal(5, Prefs.GetInt("COINS"));

            using var file = PreferenceStore.Open(folder.Path);
            Prefs.Store = file;
            // The 5 stayed in the memory store; switching stores carries no values over.
            Assert.False(Prefs.HasKey("COINS"));
            Prefs.SetInt("COINS", 12);
            Prefs.SetFloat("vol", 0.25f);
            Prefs.SetString("name", "x");
            Prefs.Save();
            Assert.Equal(12, file.GetInt("COINS"));
            Assert.Equal(0.25f, Prefs.GetFloat("vol"));
            Assert.Equal("x", Prefs.GetString("name"));
            Prefs.DeleteKey("name");
            Assert.Equal("gone", Prefs.GetString("name", "gone"));
            Prefs.DeleteAll();
            Assert.False(file.HasKey("COINS"));
        }
        finally { Prefs.Store = previous; }
    }

    /// <summary>A disk that refuses writes while <see cref="Refuse"/> is set, the way a read-only file does.</summary>
    sealed class RefusingBackend : IPreferenceBackend
    {
        public bool Refuse = true;
        /// <summary>
        /// Counts accepted operations of every kind, because deletes and clears go through Write as
        /// well.
        /// </summary>
        public int Saved;
        public string? FilePath => "/profile/prefs.db";
        public void Write(string key, PreferenceValue value)
        {
            // Code 8 is SQLite's result for a read-only database, in line with the message.
            if (Refuse) throw new SqliteException("attempt to write a readonly database", 8);
            Saved++;
        }
        public void Delete(string key) => Write(key, default);
        public void DeleteAll() => Write("", default);
        public void Dispose() { }
    }

    [Fact]
    public void A_file_that_refuses_writes_logs_one_line_until_saving_works_again()
    {
        var disk = new RefusingBackend();
        using var store = PreferenceStore.Over(disk);
        using var log = new LogCapture();
        // With the delete and the clear below, 202 operations are refused, yet only the first one,
        // for COINS, is logged.
        for (var coins = 1; coins <= 200; coins++) store.SetInt("COINS", coins);
        store.DeleteKey("COINS");
        store.DeleteAll();
        var refused = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, refused.level);
        Assert.Contains("key 'COINS' was not saved to '/profile/prefs.db'", refused.text);
        Assert.Contains("readonly", refused.text);

        log.Clear();
        disk.Refuse = false;
        store.SetInt("LEVEL", 3);
        // Two, not 203: the clear makes the 200 sets and the delete before it pointless, so they
        // are not replayed.
        Assert.Equal(2, disk.Saved); // the refused clear-all is kept and written first, then the new value
        Assert.Equal([(LogLevel.Info, "PreferenceStore: saving to '/profile/prefs.db' works again")], log.Lines);

        log.Clear();
        disk.Refuse = true;
        store.SetInt("LEVEL", 4);
        store.SetInt("LEVEL", 5);
        Assert.Single(log.Lines); // a new refusal is news again, once
        // A refused value still counts in the running game; only saving it failed.
        Assert.Equal(5, store.GetInt("LEVEL"));
    }
}
