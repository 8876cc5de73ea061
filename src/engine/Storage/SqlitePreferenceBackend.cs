using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kiln;

/// <summary>
/// Preferences in one SQLite file. WAL with synchronous=FULL: each write is its own committed transaction and the
/// WAL is synced before the call returns, so a crash, a kill or a power cut after a Set never loses it.
/// Writes go through the raw statement API with no busy wait: a file locked by another process refuses at once
/// (the store keeps the change and tries again) instead of stalling the frame loop.
/// </summary>
internal sealed class SqlitePreferenceBackend : IPreferenceBackend
{
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    readonly SqliteConnection connection;
    readonly sqlite3 db;
    readonly sqlite3_stmt upsert, delete, deleteAll;

    public string? FilePath { get; }

    SqlitePreferenceBackend(string path, SqliteConnection connection)
    {
        FilePath = path;
        this.connection = connection;
        db = connection.Handle!;
        upsert = Prepare("INSERT INTO prefs(key, kind, value) VALUES (?1, ?2, ?3) " +
                         "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        delete = Prepare("DELETE FROM prefs WHERE key = ?1");
        deleteAll = Prepare("DELETE FROM prefs");
        raw.sqlite3_busy_timeout(db, 0);
    }

    sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(db, sql, out var stmt));
        return stmt;
    }

    /// <summary>
    /// Opens (or creates) the file and reads every value. Throws <see cref="PreferenceFileCorruptException"/> when the
    /// file is damaged or is not a preference file (with its values loaded when they could be read),
    /// <see cref="PreferenceFileReadOnlyException"/> when it can only be read (values loaded); any other exception
    /// means it could not be opened at all. <paramref name="readOnly"/> opens it the way SQLite opens a file it may
    /// not write.
    /// </summary>
    public static SqlitePreferenceBackend Open(string path, Dictionary<string, PreferenceValue> values, bool fullSync = true, bool readOnly = false)
    {
        if (SqliteHeader.Damage(path) is { } damage)
            throw new PreferenceFileCorruptException(damage, valuesRead: SqliteHeader.TrySalvage(path, values));

        var connection = Connect(path, readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate);
        try
        {
            // Look before changing anything, so a file that goes aside goes exactly as it was found.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new PreferenceFileCorruptException($"integrity check says: {check}");
            var layout = CheckLayout(connection);
            if (raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
            {
                if (layout == Layout.Ours) Load(connection, values);
                throw new PreferenceFileReadOnlyException("the file opens read-only");
            }
            if (layout == Layout.Repairable)
            {
                Load(connection, values);
                throw new PreferenceFileCorruptException("its table has no key column to look values up by", valuesRead: true);
            }
            Exec(connection, "PRAGMA journal_mode=WAL");
            Exec(connection, fullSync ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
            Exec(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Load(connection, values);
            return new SqlitePreferenceBackend(path, connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase
                                        || e.Message.Contains("unsupported file format", StringComparison.OrdinalIgnoreCase))
        {
            connection.Dispose();
            throw new PreferenceFileCorruptException(e.Message, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    internal static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // One connection for the store's life; no pool keeps the file open after Dispose (needed to move it aside).
            Pooling = false,
            // Another running copy of the game holding a lock should fail fast, not stall start-up for 30 s.
            DefaultTimeout = 2,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try { connection.Open(); }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    enum Layout { Ours, Repairable }

    /// <summary>
    /// Our table (or none yet), or one with our columns that lost its key or carries a trigger (its values are read
    /// into a fresh file); anything else is another program's file.
    /// </summary>
    static Layout CheckLayout(SqliteConnection connection)
    {
        var columns = new Dictionary<string, long>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name, pk FROM pragma_table_info('prefs')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns[r.GetString(0)] = r.GetInt64(1);
        }
        if (columns.Count == 0) return Layout.Ours;
        if (!columns.Keys.ToHashSet(StringComparer.OrdinalIgnoreCase).SetEquals(["key", "kind", "value"]))
            throw new PreferenceFileCorruptException("the file holds a 'prefs' table of another layout");
        var keyed = columns["key"] == 1 && columns["kind"] == 0 && columns["value"] == 0;
        // A trigger would run on every write the game makes; the values are worth keeping, the trigger is not.
        var triggers = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'trigger'"));
        return keyed && triggers == 0 && !HasNullKeys(connection) ? Layout.Ours : Layout.Repairable;
    }

    static bool HasNullKeys(SqliteConnection connection) =>
        Scalar(connection, "SELECT 1 FROM prefs WHERE key IS NULL LIMIT 1") is not null;

    internal static void Load(SqliteConnection connection, Dictionary<string, PreferenceValue> values)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs WHERE key IS NOT NULL";
        using var r = cmd.ExecuteReader();
        var skipped = 0;
        string? firstSkipped = null;
        while (r.Read())
        {
            string? key = null;
            try
            {
                key = r.GetString(0);
                if (Read(r) is { } value) values[key] = value;
                else Skip(key);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
            {
                Skip(key ?? "?");
            }
        }
        // One line for the lot: a hostile file may hold a million unreadable rows.
        if (skipped > 0)
            Log.Warning($"PreferenceStore: skipped {skipped} unreadable value(s), the first of key '{firstSkipped}'");

        void Skip(string key)
        {
            skipped++;
            firstSkipped ??= key;
        }
    }

    static PreferenceValue? Read(SqliteDataReader r)
    {
        var isNull = r.IsDBNull(2);
        var kind = r.IsDBNull(1) ? 0 : r.GetInt64(1);
        return (PreferenceKind)kind switch
        {
            PreferenceKind.Int when !isNull => PreferenceValue.OfInt(unchecked((int)r.GetInt64(2))),
            // SQLite stores NaN as NULL.
            PreferenceKind.Float => PreferenceValue.OfFloat(isNull ? float.NaN : (float)r.GetDouble(2)),
            PreferenceKind.Text when !isNull => PreferenceValue.OfText(r.GetString(2)),
            _ => null,
        };
    }

    public void Write(string key, PreferenceValue value)
    {
        Bind(upsert, 1, key);
        raw.sqlite3_bind_int64(upsert, 2, (long)value.Kind);
        switch (value.Kind)
        {
            case PreferenceKind.Int: raw.sqlite3_bind_int64(upsert, 3, value.Int); break;
            case PreferenceKind.Float when float.IsNaN(value.Float): raw.sqlite3_bind_null(upsert, 3); break;
            case PreferenceKind.Float: raw.sqlite3_bind_double(upsert, 3, value.Float); break;
            default: Bind(upsert, 3, value.Text ?? ""); break;
        }
        Run(upsert);
    }

    public void Delete(string key)
    {
        Bind(delete, 1, key);
        Run(delete);
    }

    public void DeleteAll() => Run(deleteAll);

    /// <summary>All the writes in one transaction; a refusal anywhere (a lock, a full disk) rolls all of them back.</summary>
    public void Batch(Action writes)
    {
        Check(raw.sqlite3_exec(db, "BEGIN IMMEDIATE"));
        try
        {
            writes();
            Check(raw.sqlite3_exec(db, "COMMIT"));
        }
        catch
        {
            raw.sqlite3_exec(db, "ROLLBACK");
            throw;
        }
    }

    void Run(sqlite3_stmt stmt)
    {
        try
        {
            var rc = raw.sqlite3_step(stmt);
            if (rc != raw.SQLITE_DONE) Check(rc);
        }
        finally
        {
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
        }
    }

    static void Bind(sqlite3_stmt stmt, int index, string text) => raw.sqlite3_bind_text(stmt, index, text);

    void Check(int rc)
    {
        if (rc is raw.SQLITE_OK or raw.SQLITE_DONE or raw.SQLITE_ROW) return;
        throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), rc, raw.sqlite3_extended_errcode(db));
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        deleteAll.Dispose();
        connection.Dispose();
    }
}
