using Microsoft.Data.Sqlite;

namespace Crowdrun.DevServer;

/// <summary>
/// The server's SQLite file. One connection, used under a lock: a dev server's load is small and this keeps
/// every statement serialised without busy errors. Route groups add their tables through <see cref="EnsureSchema"/>.
/// </summary>
public sealed class Database : IDisposable
{
    readonly SqliteConnection connection;
    readonly Lock gate = new();

    public string Path { get; }

    public Database(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode=WAL;");
        Execute("PRAGMA busy_timeout=5000;");
        // WAL with NORMAL keeps every commit across a killed process (only a power cut may lose the last ones)
        // without a disk sync per statement.
        Execute("PRAGMA synchronous=NORMAL;");
    }

    public void EnsureSchema(string sql) => Execute(sql);

    public int Execute(string sql, params (string name, object? value)[] args)
    {
        lock (gate)
        {
            using var cmd = Command(sql, args);
            return cmd.ExecuteNonQuery();
        }
    }

    public object? Scalar(string sql, params (string name, object? value)[] args)
    {
        lock (gate)
        {
            using var cmd = Command(sql, args);
            var v = cmd.ExecuteScalar();
            // No row and a stored NULL both come back as null, so a caller cannot tell them apart.
            return v is DBNull ? null : v;
        }
    }

    public List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string name, object? value)[] args)
    {
        lock (gate)
        {
            using var cmd = Command(sql, args);
            using var reader = cmd.ExecuteReader();
            var rows = new List<T>();
            while (reader.Read()) rows.Add(read(reader));
            return rows;
        }
    }

    /// <summary>The rows of one of the server's own tables.</summary>
    public long Count(string table) => (long)Scalar("SELECT COUNT(*) FROM " + table)!;

    /// <summary>Reads rows one by one until <paramref name="read"/> returns false, without holding them all.</summary>
    public void Each(string sql, Func<SqliteDataReader, bool> read, params (string name, object? value)[] args)
    {
        lock (gate)
        {
            using var cmd = Command(sql, args);
            using var reader = cmd.ExecuteReader();
            while (reader.Read() && read(reader)) { }
        }
    }

    /// <summary>Runs several statements as one transaction.</summary>
    public T InTransaction<T>(Func<SqliteConnection, SqliteTransaction, T> work)
    {
        lock (gate)
        {
            // If work throws, Commit is skipped and disposing tx rolls its statements back.
            using var tx = connection.BeginTransaction();
            var result = work(connection, tx);
            tx.Commit();
            return result;
        }
    }

    SqliteCommand Command(string sql, (string name, object? value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        // A null argument has to become DBNull, because the provider refuses to bind a parameter
        // without a value.
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
    }
}
