using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>One logged request.</summary>
public sealed record LoggedRequest(long Id, string Method, string Path, string Query, IReadOnlyList<KeyValuePair<string, string>> Headers, string Body, string Time)
{
    public string? Header(string name) =>
        Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>
/// Every request the server receives, in the table "requests" (method, path, query, headers in the order they came
/// over the wire, body cut at 1 MiB).
/// Route groups may name fields whose values are replaced before the body is stored.
/// </summary>
public sealed class RequestLog
{
    public const int MaxBodyBytes = 1024 * 1024;
    readonly Database db;
    readonly WireHeaders? wire;
    readonly Dictionary<string, Func<string, string>> redactors = new(StringComparer.Ordinal);

    public RequestLog(Database db, WireHeaders? wire = null)
    {
        this.db = db;
        this.wire = wire;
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
    }

    /// <summary>The body of requests to this route is stored as <paramref name="redact"/> returns it.</summary>
    public void Redact(string route, Func<string, string> redact) => redactors[FaultTable.RouteKey(route)] = redact;

    public async Task Record(HttpContext context)
    {
        var request = context.Request;
        request.EnableBuffering();
        var body = await ReadBody(request);
        var path = request.Path.Value ?? "";
        if (redactors.TryGetValue(FaultTable.RouteKey(path), out var redact)) body = redact(body);
        var headers = new List<string[]>();
        if (wire?.Next(context.Connection.Id) is { } inOrder)
            foreach (var (name, value) in inOrder) headers.Add([name, value]);
        else
            foreach (var (name, values) in request.Headers)
                foreach (var v in values) headers.Add([name, v ?? ""]);
        db.Execute("INSERT INTO requests (time, method, path, query, headers, body) VALUES ($t, $m, $p, $q, $h, $b)",
            ("$t", DateTimeOffset.UtcNow.ToString("O")), ("$m", request.Method), ("$p", path),
            ("$q", request.QueryString.Value ?? ""), ("$h", JsonSerializer.Serialize(headers)), ("$b", body));
    }

    static async Task<string> ReadBody(HttpRequest request)
    {
        var buffer = new byte[MaxBodyBytes];
        var total = 0;
        int n;
        while (total < buffer.Length && (n = await request.Body.ReadAsync(buffer.AsMemory(total), request.HttpContext.RequestAborted)) > 0)
            total += n;
        request.Body.Position = 0;
        return Encoding.UTF8.GetString(buffer, 0, total);
    }

    /// <summary>The logged requests, oldest first; only those to <paramref name="path"/> ("/x/y" or "x/y") when given.</summary>
    public IReadOnlyList<LoggedRequest> Read(string? path = null)
    {
        var sql = "SELECT id, method, path, query, headers, body, time FROM requests";
        var args = new List<(string, object?)>();
        if (path is not null)
        {
            sql += " WHERE path = $p";
            args.Add(("$p", "/" + FaultTable.RouteKey(path)));
        }
        return db.Query(sql + " ORDER BY id", r =>
        {
            var pairs = JsonSerializer.Deserialize<string[][]>(r.GetString(4)) ?? [];
            return new LoggedRequest(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3),
                [.. pairs.Select(p => new KeyValuePair<string, string>(p[0], p[1]))], r.GetString(5), r.GetString(6));
        }, [.. args]);
    }

    public void Clear() => db.Execute("DELETE FROM requests");
}
