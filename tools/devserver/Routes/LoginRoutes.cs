using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// Sign-in: "mini/login/login" answers the whole LoginData (archive version, gameConfig, adConfig, user tag).
/// A device is known by its "uuid" header; its user tag is made at its first sign-in and never changes.
/// </summary>
public sealed class LoginRoutes : IRouteGroup
{
    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        server.Db.EnsureSchema("""
            CREATE TABLE IF NOT EXISTS users (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              uuid TEXT NOT NULL UNIQUE,
              user_tag TEXT NOT NULL,
              umid TEXT NOT NULL,
              channel TEXT NOT NULL,
              platform TEXT NOT NULL,
              openid TEXT NOT NULL,
              created TEXT NOT NULL,
              last_login TEXT NOT NULL,
              logins INTEGER NOT NULL);
            """);
        var users = new Users(server.Db);
        server.Owns(users);
        app.MapGet("/mini/login/login", (HttpRequest request) => SignIn(request, server, users));
    }

    /// <summary>Archive version of a device (the cloud-archive routes keep it); 0 without an archive.</summary>
    public static Func<DevServer, string, int> ArchivesVersion { get; set; } = (_, _) => 0;

    static async Task<IResult> SignIn(HttpRequest request, DevServer server, Users users)
    {
        string H(string name) => request.Headers[name].ToString();
        var uuid = H("uuid");
        var umid = H("umid");
        if (uuid.Length == 0 || umid.Length == 0) return Envelope.Fail(400, "missing uuid or umid header");
        if (!int.TryParse(request.Query["gameVersion"], out _)) return Envelope.Fail(400, "missing gameVersion");

        var tag = await users.Tag(uuid, umid, H("channel"), H("platform"), H("openid"), server.Clock().ToString("O"));
        var (game, ad) = server.Config.ReplyTexts(Language.English(request));
        // The reply's text is put together from the cached configuration texts (the fields in LoginData's order).
        var text = string.Concat("{\"code\":200,\"msg\":\"success\",\"data\":{\"archivesVersion\":", ArchivesVersion(server, uuid).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ",\"gameConfig\":", game, ",\"adConfig\":", ad, ",\"userTag\":", System.Text.Json.JsonSerializer.Serialize(tag, Envelope.Json), "}}");
        return Results.Text(text, "application/json", System.Text.Encoding.UTF8);
    }

    /// <summary>
    /// The table "users". A known device's tag is answered from memory and its sign-in (time, count) is stored by one
    /// writer in batches; a new device is stored before its reply, as its tag is made by the database.
    /// </summary>
    sealed class Users(Database db) : IAsyncDisposable
    {
        // Enough for any test fleet; beyond it the tags are read from the database again rather than growing memory.
        const int MaxRemembered = 100_000;
        readonly ConcurrentDictionary<string, string> tags = new(StringComparer.Ordinal);
        readonly Batcher<Touch> touches = new("sign-in time(s)", 4096, 512, batch => Store(db, batch));

        sealed record Touch(string Uuid, string Time);

        public async ValueTask<string> Tag(string uuid, string umid, string channel, string platform, string openid, string now)
        {
            if (tags.TryGetValue(uuid, out var known))
            {
                // A full queue means the writer is behind: this sign-in waits for room rather than growing memory.
                await touches.Add(new Touch(uuid, now));
                return known;
            }
            var tag = db.InTransaction((c, tx) =>
            {
                using var find = c.CreateCommand();
                find.Transaction = tx;
                find.CommandText = "SELECT user_tag FROM users WHERE uuid = $u";
                find.Parameters.AddWithValue("$u", uuid);
                if (find.ExecuteScalar() is string existing)
                {
                    Write(c, tx, [new Touch(uuid, now)]);
                    return existing;
                }
                using var add = c.CreateCommand();
                add.Transaction = tx;
                add.CommandText = """
                    INSERT INTO users (uuid, user_tag, umid, channel, platform, openid, created, last_login, logins)
                    VALUES ($u, '', $m, $c, $p, $o, $t, $t, 1);
                    UPDATE users SET user_tag = 'tag' || printf('%06d', id) WHERE uuid = $u;
                    SELECT user_tag FROM users WHERE uuid = $u;
                    """;
                add.Parameters.AddWithValue("$u", uuid);
                add.Parameters.AddWithValue("$m", umid);
                add.Parameters.AddWithValue("$c", channel);
                add.Parameters.AddWithValue("$p", platform);
                add.Parameters.AddWithValue("$o", openid);
                add.Parameters.AddWithValue("$t", now);
                return (string)add.ExecuteScalar()!;
            });
            if (tags.Count >= MaxRemembered) tags.Clear();
            tags[uuid] = tag;
            return tag;
        }

        static void Store(Database db, List<Touch> batch) => db.InTransaction((c, tx) => { Write(c, tx, batch); return 0; });

        static void Write(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction tx, List<Touch> batch)
        {
            using var touch = c.CreateCommand();
            touch.Transaction = tx;
            touch.CommandText = "UPDATE users SET last_login = $t, logins = logins + 1 WHERE uuid = $u";
            var t = touch.Parameters.Add("$t", Microsoft.Data.Sqlite.SqliteType.Text);
            var u = touch.Parameters.Add("$u", Microsoft.Data.Sqlite.SqliteType.Text);
            foreach (var item in batch)
            {
                (t.Value, u.Value) = (item.Time, item.Uuid);
                touch.ExecuteNonQuery();
            }
        }

        public ValueTask DisposeAsync() => touches.DisposeAsync();
    }
}
