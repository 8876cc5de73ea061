using System.Text.Json.Nodes;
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
        app.MapGet("/mini/login/login", (HttpRequest request) => SignIn(request, server));
    }

    /// <summary>Archive version of a device (the cloud-archive routes keep it); 0 without an archive.</summary>
    public static Func<DevServer, string, int> ArchivesVersion { get; set; } = (_, _) => 0;

    static IResult SignIn(HttpRequest request, DevServer server)
    {
        string H(string name) => request.Headers[name].ToString();
        var uuid = H("uuid");
        var umid = H("umid");
        if (uuid.Length == 0 || umid.Length == 0) return Envelope.Fail(400, "missing uuid or umid header");
        if (!int.TryParse(request.Query["gameVersion"], out _)) return Envelope.Fail(400, "missing gameVersion");

        var now = server.Clock().ToString("O");
        var tag = server.Db.InTransaction((c, tx) =>
        {
            using var find = c.CreateCommand();
            find.Transaction = tx;
            find.CommandText = "SELECT user_tag FROM users WHERE uuid = $u";
            find.Parameters.AddWithValue("$u", uuid);
            if (find.ExecuteScalar() is string existing)
            {
                using var touch = c.CreateCommand();
                touch.Transaction = tx;
                touch.CommandText = "UPDATE users SET last_login = $t, logins = logins + 1 WHERE uuid = $u";
                touch.Parameters.AddWithValue("$t", now);
                touch.Parameters.AddWithValue("$u", uuid);
                touch.ExecuteNonQuery();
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
            add.Parameters.AddWithValue("$c", H("channel"));
            add.Parameters.AddWithValue("$p", H("platform"));
            add.Parameters.AddWithValue("$o", H("openid"));
            add.Parameters.AddWithValue("$t", now);
            return (string)add.ExecuteScalar()!;
        });

        var data = new JsonObject
        {
            ["archivesVersion"] = ArchivesVersion(server, uuid),
            ["gameConfig"] = server.Config.GameConfigIn(Language.English(request)),
            ["adConfig"] = server.Config.AdConfig,
            ["userTag"] = tag,
        };
        return Envelope.Ok(data);
    }
}
