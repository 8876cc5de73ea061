using Microsoft.Data.Sqlite;

namespace Kiln;

/// <summary>
/// Preferences in one SQLite file. WAL with synchronous=FULL: each write is its own committed transaction and the
/// WAL is synced before the call returns, so a crash, a kill or a power cut after a Set never loses it.
/// </summary>
internal sealed class SqlitePreferenceBackend : IPreferenceBackend
{
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    readonly SqliteConnection connection;
    readonly SqliteCommand upsert, delete, deleteAll;
    readonly SqliteParameter upsertKey, upsertKind, upsertValue, deleteKey;

    public string? FilePath { get; }

    SqlitePreferenceBackend(string path, SqliteConnection connection)
    {
        FilePath = path;
        this.connection = connection;

        upsert = Prepare("INSERT INTO prefs(key, kind, value) VALUES ($key, $kind, $value) " +
                         "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        // No declared type: each value binds as what it is (integer, real, text or null).
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();

        delete = Prepare("DELETE FROM prefs WHERE key = $key");
        deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        delete.Prepare();

        deleteAll = Prepare("DELETE FROM prefs");
        deleteAll.Prepare();
    }

    SqliteCommand Prepare(string sql)
    {
        var c = connection.CreateCommand();
        c.CommandText = sql;
        return c;
    }

    /// <summary>
    /// Opens (or creates) the file and reads every value. Throws <see cref="PreferenceFileCorruptException"/> when the
    /// file is damaged or is not a preference file; any other exception means it could not be opened at all.
    /// </summary>
    public static SqlitePreferenceBackend Open(string path, Dictionary<string, PreferenceValue> values, bool fullSync = true)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the store's life; no pool keeps the file open after Dispose (needed to move it aside).
            Pooling = false,
            // Another running copy of the game holding a lock should fail fast, not stall start-up for 30 s.
            DefaultTimeout = 2,
        }.ToString();

        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            // Look before changing anything, so a file that goes aside goes exactly as it was found.
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new PreferenceFileCorruptException($"integrity check says: {check}");
            CheckLayout(connection);
            Exec(connection, "PRAGMA journal_mode=WAL");
            Exec(connection, fullSync ? "PRAGMA synchronous=FULL" : "PRAGMA synchronous=NORMAL");
            Exec(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Load(connection, values);
            return new SqlitePreferenceBackend(path, connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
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

    static void CheckLayout(SqliteConnection connection)
    {
        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM pragma_table_info('prefs')";
            using var r = cmd.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (columns.Count > 0 && !columns.SetEquals(["key", "kind", "value"]))
            throw new PreferenceFileCorruptException("the file holds a 'prefs' table of another layout");
    }

    static void Load(SqliteConnection connection, Dictionary<string, PreferenceValue> values)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = r.GetString(0);
            var isNull = r.IsDBNull(2);
            switch ((PreferenceKind)r.GetInt64(1))
            {
                case PreferenceKind.Int when !isNull:
                    values[key] = PreferenceValue.OfInt(unchecked((int)r.GetInt64(2)));
                    break;
                case PreferenceKind.Float:
                    // SQLite stores NaN as NULL.
                    values[key] = PreferenceValue.OfFloat(isNull ? float.NaN : (float)r.GetDouble(2));
                    break;
                case PreferenceKind.Text when !isNull:
                    values[key] = PreferenceValue.OfText(r.GetString(2));
                    break;
                default:
                    Log.Warning($"PreferenceStore: skipped unreadable value of key '{key}'");
                    break;
            }
        }
    }

    public void Write(string key, PreferenceValue value)
    {
        upsertKey.Value = key;
        upsertKind.Value = (long)value.Kind;
        upsertValue.Value = value.Kind switch
        {
            PreferenceKind.Int => (long)value.Int,
            PreferenceKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
            _ => value.Text ?? "",
        };
        upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        deleteKey.Value = key;
        delete.ExecuteNonQuery();
    }

    public void DeleteAll() => deleteAll.ExecuteNonQuery();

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
