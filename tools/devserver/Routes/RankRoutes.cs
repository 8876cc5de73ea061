/*
 * Keeps score rows in SQLite and turns them into ranked lists on request. Map creates the table
 * and binds the routes; Save checks a whole upload before it upserts one row per score key. Get
 * reads rows back through Ranking, which sorts in memory because scores are stored as text, then
 * either numbers the players itself or hands the list to Provinces for totals. Rows are tied
 * together by umid, openid and rank_key, so an upload and a later query must use the same umid to
 * meet.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// Rankings and location. "saveRankArchive" takes {"rankContents": Base64 of {key: score}} (with extendField,
/// userName, avatar, city, province when sent) and keeps each player's latest score per key. "getRankArchive"
/// answers the ranking whose key is the decimal paramId, best first; a paramId of 10000 + n answers ranking n by
/// province instead. "getProvinceByIp" answers the configured location.
/// </summary>
public sealed class RankRoutes : IRouteGroup
{
    public const string DefaultLocation = "[中国,浙江省,杭州市]";
    /// <summary>
    /// Splits the paramId range in two: 9999 is still an ordinary ranking, 10000 is ranking 0 by
    /// province and 10003 is ranking 3 by province.
    /// </summary>
    public const int ProvinceOffset = 10000;
    /// <summary>
    /// Caps the rankList rows only; the asking player's own rank is looked up in the full list.
    /// </summary>
    public const int MaxListed = 50;

    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        // The three-column primary key is what the upsert in Save names in ON CONFLICT, so the two
        // must change together. It leaves one row per player and ranking.
        server.Db.EnsureSchema("""
            CREATE TABLE IF NOT EXISTS rank_scores (
              umid TEXT NOT NULL,
              openid TEXT NOT NULL,
              rank_key TEXT NOT NULL,
              value TEXT NOT NULL,
              user_name TEXT NOT NULL,
              avatar TEXT NOT NULL,
              extend_field TEXT NOT NULL,
              city TEXT NOT NULL,
              province TEXT NOT NULL,
              updated TEXT NOT NULL,
              PRIMARY KEY (umid, openid, rank_key));
            """);
        app.MapPost("/mini/archives/saveRankArchive", async (HttpRequest r) => Save(server, r, await Bodies.Text(r)));
        app.MapGet("/mini/archives/getRankArchive", (HttpRequest r) => Get(server, r));
        // The location is read inside the handler, at each request, not once when the routes are
        // mapped.
        app.MapGet("/mini/archives/getProvinceByIp", () => Envelope.Ok(server.Location));
    }

    static IResult Save(DevServer server, HttpRequest request, string body)
    {
        var umid = request.Headers["umid"].ToString();
        var openid = request.Headers["openid"].ToString();
        if (umid.Length == 0 || openid.Length == 0) return Envelope.Fail(400, "missing umid or openid header");
        var members = Bodies.StringObject(body, out var problem);
        if (members is null) return Envelope.Fail(400, problem!);
        // The count is tested first so that an empty object is refused here instead of failing on
        // the index. Position matters: a body with userName ahead of rankContents is refused.
        if (members.Count == 0 || members[0].Key != "rankContents") return Envelope.Fail(400, "rankContents must come first");
        JsonObject? scores;
        // Two layers are undone: Base64 to UTF-8 text, then text to JSON. Valid JSON of another
        // kind, such as an array, becomes null through the cast and is refused by the next check.
        try { scores = Bodies.Json(Encoding.UTF8.GetString(Convert.FromBase64String(members[0].Value))) as JsonObject; }
        catch (Exception e) when (e is FormatException or JsonException) { return Envelope.Fail(400, "rankContents is not Base64 JSON: " + e.Message); }
        if (scores is null || scores.Count == 0) return Envelope.Fail(400, "rankContents holds no score");
        // Each key becomes its own row, carrying the same player details. A JSON string is stored
        // without its quotes, so "120" and 120 both end up as the text 120; a JSON null is stored
        // as empty text. An optional member that was not sent also becomes empty text, and on a
        // repeat upload it overwrites what was there.
        foreach (var (key, value) in scores)
            server.Db.Execute("""
                INSERT INTO rank_scores (umid, openid, rank_key, value, user_name, avatar, extend_field, city, province, updated)
                VALUES ($m, $o, $k, $v, $n, $a, $e, $c, $p, $t)
                ON CONFLICT(umid, openid, rank_key) DO UPDATE SET value = excluded.value, user_name = excluded.user_name,
                  avatar = excluded.avatar, extend_field = excluded.extend_field, city = excluded.city, province = excluded.province, updated = excluded.updated
                """,
                ("$m", umid), ("$o", openid), ("$k", key), ("$v", value is JsonValue jv && jv.GetValueKind() == JsonValueKind.String ? jv.GetValue<string>() : value?.ToJsonString() ?? ""),
                ("$n", members.Get("userName") ?? ""), ("$a", members.Get("avatar") ?? ""), ("$e", members.Get("extendField") ?? ""),
                ("$c", members.Get("city") ?? ""), ("$p", members.Get("province") ?? ""), ("$t", server.Clock().ToString("O")));
        return Results.Text("{\"code\":200,\"msg\":\"success\"}", "application/json");
    }

    /// <summary>
    /// Value stays as the stored text, so a reply returns it unchanged; code that needs a number
    /// parses it and decides what to do with text that is not one.
    /// </summary>
    public sealed record Score(string OpenId, string Value, string UserName, string Avatar, string ExtendField, string City, string Province);

    /// <summary>One ranking, best first (scores that are not numbers last).</summary>
    public static List<Score> Ranking(DevServer server, string umid, string key) =>
        [.. server.Db.Query("SELECT openid, value, user_name, avatar, extend_field, city, province FROM rank_scores WHERE umid = $m AND rank_key = $k",
            r => new Score(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6)),
            ("$m", umid), ("$k", key))
            .OrderByDescending(s => double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsNaN(d) ? d : double.NegativeInfinity)];

    /// <summary>Every ranking key with its umid.</summary>
    public static List<(string Umid, string Key)> Keys(DevServer server, int skip = 0, int take = int.MaxValue) =>
        server.Db.Query("SELECT DISTINCT umid, rank_key FROM rank_scores ORDER BY umid, rank_key LIMIT $take OFFSET $skip",
            r => (r.GetString(0), r.GetString(1)), ("$take", take), ("$skip", skip));

    /// <summary>
    /// Counts distinct pairs of umid and key, not rows, because a ranking has one row per player.
    /// This matches the rows that Keys pages through.
    /// </summary>
    public static long KeyCount(DevServer server) =>
        (long)server.Db.Scalar("SELECT COUNT(*) FROM (SELECT DISTINCT umid, rank_key FROM rank_scores)")!;

    static IResult Get(DevServer server, HttpRequest request)
    {
        var umid = request.Headers["umid"].ToString();
        var openid = request.Query["openId"].ToString();
        // The number is parsed and then written out again to form the key, so "007" looks up the
        // key "7".
        if (!int.TryParse(request.Query["paramId"], NumberStyles.Integer, CultureInfo.InvariantCulture, out var paramId))
            return Envelope.Fail(400, "paramId is not a number");
        if (paramId >= ProvinceOffset) return Provinces(Ranking(server, umid, (paramId - ProvinceOffset).ToString(CultureInfo.InvariantCulture)));
        var list = Ranking(server, umid, paramId.ToString(CultureInfo.InvariantCulture));
        JsonObject Info(Score s, int rank) => new()
        {
            ["value"] = s.Value, ["openId"] = s.OpenId, ["userName"] = s.UserName, ["avatar"] = s.Avatar, ["extendField"] = s.ExtendField,
            ["rank"] = rank, ["city"] = s.City, ["province"] = s.Province,
        };
        var rows = new JsonArray();
        for (var i = 0; i < Math.Min(MaxListed, list.Count); i++) rows.Add(Info(list[i], i + 1));
        // Searches the full list, so a player in place 73 still gets rank 73 although rankList
        // stops at 50. Ranks are positions plus one, hence players with equal scores get different
        // ranks.
        var at = list.FindIndex(s => s.OpenId == openid);
        // A player without a score in this ranking gets empty fields and rank 10000, with no city
        // or province.
        var user = at >= 0 ? Info(list[at], at + 1) : new JsonObject { ["value"] = "", ["openId"] = openid, ["userName"] = "", ["avatar"] = "", ["extendField"] = "", ["rank"] = 10000 };
        return Envelope.Ok(new JsonObject { ["userInfo"] = user, ["rankList"] = rows });
    }

    static IResult Provinces(List<Score> list)
    {
        var data = new JsonObject();
        // Players who sent no province are left out of the totals.
        foreach (var g in list.Where(s => s.Province.Length > 0).GroupBy(s => s.Province))
        {
            // Only whole numbers in the int range add to the sum, while count includes each player
            // of the group: scores "10" and "12.5" give count 2 and sum 10.
            var sum = g.Sum(s => int.TryParse(s.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0);
            data[g.Key] = new JsonObject { ["virtualSum"] = 0, ["count"] = g.Count(), ["sum"] = sum, ["list"] = new JsonArray(), ["virtualCount"] = 0, ["sortCount"] = 0, ["sortSum"] = 0 };
        }
        return Envelope.Ok(data);
    }
}
