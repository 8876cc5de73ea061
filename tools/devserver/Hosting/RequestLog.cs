using System.Buffers;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;

namespace Crowdrun.DevServer;

/// <summary>One logged request. <see cref="BodyLength"/> is the length in bytes the body had; <see cref="Body"/> may be cut.</summary>
public sealed record LoggedRequest(long Id, string Method, string Path, string Query, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body, string Time, long BodyLength = 0)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>True when the body was longer than the log keeps: only its start was stored.</summary>
    public bool Cut { get; init; }
}

/// <summary>How much of the request log is kept.</summary>
public sealed record RequestLogLimits
{
    /// <summary>The newest rows kept.</summary>
    public int MaxRows { get; init; } = 20_000;
    /// <summary>The bytes of headers and bodies kept, newest rows first.</summary>
    public long MaxBytes { get; init; } = 64L * 1024 * 1024;
    /// <summary>A body longer than this is kept cut to it, with its whole length.</summary>
    public int BodyBytes { get; init; } = 64 * 1024;
}

/// <summary>
/// Every request the server receives, in the table "requests" (method, path, query, headers in the order they came
/// over the wire, body cut at <see cref="RequestLogLimits.BodyBytes"/> with its whole length), newest rows kept within
/// <see cref="RequestLogLimits"/>. The request only queues its row: one writer stores the queue in batches, so the
/// database never sits on a request's path. Route groups may name fields whose values are replaced before the body is
/// stored; the dashboard token is never stored.
/// </summary>
public sealed class RequestLog : IAsyncDisposable
{
    const int BatchRows = 256;
    const int PageBytes = 8 * 1024 * 1024;
    const string Hidden = "<hidden>";

    readonly Database db;
    readonly Batcher<Entry> queue;
    long rows, bytes;

    public RequestLogLimits Limits { get; }

    public RequestLog(Database db, RequestLogLimits? limits = null)
    {
        this.db = db;
        Limits = limits ?? new RequestLogLimits();
        db.EnsureSchema("""
            CREATE TABLE IF NOT EXISTS requests (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              time TEXT NOT NULL,
              method TEXT NOT NULL,
              path TEXT NOT NULL,
              query TEXT NOT NULL,
              headers TEXT NOT NULL,
              body TEXT NOT NULL);
            """);
        // Databases made before the log was bounded lack these two columns.
        var columns = db.Query("PRAGMA table_info(requests)", r => r.GetString(1));
        if (!columns.Contains("body_length")) db.Execute("ALTER TABLE requests ADD COLUMN body_length INTEGER NOT NULL DEFAULT 0");
        if (!columns.Contains("size")) db.Execute("ALTER TABLE requests ADD COLUMN size INTEGER NOT NULL DEFAULT 0");
        db.Execute("UPDATE requests SET size = length(CAST(headers AS BLOB)) + length(CAST(body AS BLOB)), body_length = length(CAST(body AS BLOB)) WHERE size = 0");
        db.EnsureSchema("CREATE INDEX IF NOT EXISTS requests_by_path ON requests (path, id);");
        (rows, bytes) = db.Query("SELECT COUNT(*), COALESCE(SUM(size), 0) FROM requests", r => (r.GetInt64(0), r.GetInt64(1)))[0];
        // A queued row holds at most one cut body: the queue's length keeps its memory near 32 MiB.
        var capacity = (int)Math.Clamp(32L * 1024 * 1024 / Math.Max(1, Limits.BodyBytes), 16, 4096);
        Trim();
        queue = new Batcher<Entry>("logged request(s)", capacity, BatchRows, Store);
    }

    sealed record Entry(string Time, string Method, string Path, string Query, string Headers, string Body, long BodyLength, Func<string, string>? Redact);

    /// <summary>Queues the request's row; the body is read up to the cut and the stream rewound for the route.</summary>
    public async Task Record(HttpContext context, IReadOnlyList<KeyValuePair<string, string>>? wireHeaders, Func<string, string>? redact)
    {
        var request = context.Request;
        var (body, length) = await ReadBody(request);
        var headers = new List<string[]>();
        if (wireHeaders is not null)
            foreach (var (name, value) in wireHeaders) headers.Add([name, Shown(name, value)]);
        else
            foreach (var (name, values) in request.Headers)
                foreach (var v in values) headers.Add([name, Shown(name, v ?? "")]);
        var entry = new Entry(DateTimeOffset.UtcNow.ToString("O"), request.Method, request.Path.Value ?? "", HideToken(request.QueryString.Value ?? ""),
            JsonSerializer.Serialize(headers), body, length, redact);
        await queue.Add(entry, context.RequestAborted);
    }

    static string Shown(string header, string value) =>
        header.Equals(DashboardGuard.HeaderName, StringComparison.OrdinalIgnoreCase) ? Hidden : value;

    /// <summary>The query with the value of every "token" parameter hidden, however its name is spelt.</summary>
    public static string HideToken(string query)
    {
        if (query.Length == 0 || !query.Contains("token", StringComparison.OrdinalIgnoreCase)) return query;
        var parts = query.TrimStart('?').Split('&');
        for (var i = 0; i < parts.Length; i++)
        {
            var eq = parts[i].IndexOf('=');
            var name = eq < 0 ? parts[i] : parts[i][..eq];
            string decoded;
            try { decoded = Uri.UnescapeDataString(name.Replace('+', ' ')); }
            catch (UriFormatException) { decoded = name; }
            if (decoded.Trim().Equals("token", StringComparison.OrdinalIgnoreCase)) parts[i] = name + "=" + Hidden;
        }
        return "?" + string.Join('&', parts);
    }

    async Task<(string body, long length)> ReadBody(HttpRequest request)
    {
        var declared = request.ContentLength;
        var chunked = request.Headers.TransferEncoding.ToString().Contains("chunked", StringComparison.OrdinalIgnoreCase);
        if (declared is null or 0 && !chunked) return ("", 0);
        request.EnableBuffering();
        var keep = (int)Math.Min(declared ?? Limits.BodyBytes, Limits.BodyBytes);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(keep, 1));
        try
        {
            var aborted = request.HttpContext.RequestAborted;
            int total = 0, n;
            while (total < keep && (n = await request.Body.ReadAsync(buffer.AsMemory(total, keep - total), aborted)) > 0) total += n;
            long length = total;
            if (declared is { } d) length = Math.Max(d, total);
            else
                // A chunked body tells its length only by being read to its end.
                while ((n = await request.Body.ReadAsync(buffer.AsMemory(0, Math.Max(keep, 1)), aborted)) > 0) length += n;
            request.Body.Position = 0;
            return (Encoding.UTF8.GetString(buffer, 0, total), length);
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
    }

    void Store(List<Entry> batch)
    {
        db.InTransaction((c, tx) =>
        {
            using var insert = c.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = "INSERT INTO requests (time, method, path, query, headers, body, body_length, size) VALUES ($t, $m, $p, $q, $h, $b, $l, $s)";
            var p = new[] { "$t", "$m", "$p", "$q", "$h", "$b", "$l", "$s" }.Select(n => insert.Parameters.Add(n, SqliteType.Text)).ToArray();
            foreach (var e in batch)
            {
                var body = e.Body;
                if (e.Redact is not null)
                {
                    // A cut body cannot be parsed, so what it holds is not kept at all.
                    body = e.BodyLength > Encoding.UTF8.GetByteCount(body) ? $"<cut body of {e.BodyLength} bytes not kept>" : e.Redact(body);
                }
                long size = Encoding.UTF8.GetByteCount(e.Headers) + Encoding.UTF8.GetByteCount(body);
                object[] values = [e.Time, e.Method, e.Path, e.Query, e.Headers, body, e.BodyLength, size];
                for (var i = 0; i < values.Length; i++) p[i].Value = values[i];
                insert.ExecuteNonQuery();
                rows++;
                bytes += size;
            }
            Trim(c, tx);
            return 0;
        });
    }

    void Trim() => db.InTransaction((c, tx) => { Trim(c, tx); return 0; });

    /// <summary>Deletes the oldest rows beyond the row count and the byte budget.</summary>
    void Trim(SqliteConnection c, SqliteTransaction tx)
    {
        if (rows <= Limits.MaxRows && bytes <= Limits.MaxBytes) return;
        long dropRows = 0, dropBytes = 0, lastId = -1;
        using (var oldest = c.CreateCommand())
        {
            oldest.Transaction = tx;
            oldest.CommandText = "SELECT id, size FROM requests ORDER BY id";
            using var r = oldest.ExecuteReader();
            while ((rows - dropRows > Limits.MaxRows || bytes - dropBytes > Limits.MaxBytes) && r.Read())
            {
                lastId = r.GetInt64(0);
                dropRows++;
                dropBytes += r.GetInt64(1);
            }
        }
        if (lastId < 0) return;
        using var delete = c.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM requests WHERE id <= $id";
        delete.Parameters.AddWithValue("$id", lastId);
        delete.ExecuteNonQuery();
        rows -= dropRows;
        bytes -= dropBytes;
    }

    /// <summary>Waits until every row queued so far is stored.</summary>
    public Task FlushAsync() => queue.FlushAsync();

    void FlushNow() => FlushAsync().GetAwaiter().GetResult();

    /// <summary>The logged requests, oldest first; only those to <paramref name="path"/> ("/x/y" or "x/y") when given.</summary>
    public IReadOnlyList<LoggedRequest> Read(string? path = null)
    {
        FlushNow();
        return Page(path, after: 0, limit: int.MaxValue, maxBytes: long.MaxValue);
    }

    /// <summary>
    /// At most <paramref name="limit"/> rows with an id above <paramref name="after"/>, oldest first, within about
    /// <paramref name="maxBytes"/> of bodies (always one row at least): what "dev/requests" answers. Rows still
    /// queued are not in it (<see cref="FlushAsync"/> first).
    /// </summary>
    public IReadOnlyList<LoggedRequest> Page(string? path, long after, int limit, long maxBytes = PageBytes)
    {
        var sql = "SELECT id, method, path, query, headers, body, time, body_length, size, " + CutColumn + " FROM requests WHERE id > $after";
        var args = new List<(string, object?)> { ("$after", after) };
        if (path is not null)
        {
            sql += " AND path = $p";
            args.Add(("$p", "/" + FaultTable.RouteKey(path)));
        }
        var list = new List<LoggedRequest>();
        long sum = 0;
        db.Each(sql + " ORDER BY id", r =>
        {
            if (list.Count >= limit || (list.Count > 0 && sum + r.GetInt64(8) > maxBytes)) return false;
            sum += r.GetInt64(8);
            list.Add(Row(r));
            return true;
        }, [.. args]);
        return list;
    }

    const string CutColumn = "body_length > length(CAST(body AS BLOB))";

    static LoggedRequest Row(SqliteDataReader r)
    {
        List<KeyValuePair<string, string>> headers;
        try { headers = [.. (JsonSerializer.Deserialize<string[][]>(r.GetString(4)) ?? []).Where(p => p.Length == 2).Select(p => new KeyValuePair<string, string>(p[0], p[1]))]; }
        catch (JsonException) { headers = []; }
        return new LoggedRequest(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), headers, r.GetString(5), r.GetString(6), r.GetInt64(7)) { Cut = r.GetBoolean(9) };
    }

    /// <summary>The rows the dashboard shows: newest first, <paramref name="skip"/> rows on, bodies cut to <paramref name="bodyChars"/>.</summary>
    public List<LoggedRequest> Newest(string? path, int skip, int take, int bodyChars) =>
        db.Query("SELECT id, method, path, query, headers, substr(body, 1, $c), time, body_length, size, " + CutColumn + " FROM requests"
            + (path is null ? "" : " WHERE path = $p") + " ORDER BY id DESC LIMIT $take OFFSET $skip", Row,
            ("$c", bodyChars), ("$p", path), ("$take", take), ("$skip", skip));

    /// <summary>How many rows are kept, to one path when given.</summary>
    public long Count(string? path = null) =>
        (long)db.Scalar("SELECT COUNT(*) FROM requests" + (path is null ? "" : " WHERE path = $p"), ("$p", path))!;

    /// <summary>The paths requested, with their counts (the most frequent <paramref name="limit"/>).</summary>
    public List<(string Path, long Count)> Paths(int limit) =>
        db.Query("SELECT path, COUNT(*) AS n FROM requests GROUP BY path ORDER BY n DESC, path LIMIT $l", r => (r.GetString(0), r.GetInt64(1)), ("$l", limit));

    public void Clear()
    {
        FlushNow();
        db.InTransaction((c, tx) =>
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "DELETE FROM requests";
            cmd.ExecuteNonQuery();
            rows = bytes = 0;
            return 0;
        });
    }

    /// <summary>Stores what is queued, then stops the writer.</summary>
    public ValueTask DisposeAsync() => queue.DisposeAsync();
}
