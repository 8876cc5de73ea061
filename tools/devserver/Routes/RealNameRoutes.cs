/*
 * Checks an identity number by its form alone and answers with an adult flag and a token derived
 * from the number. Map binds one route and attaches Redact to it as metadata, so the logged form
 * of a body is defined beside the handler that reads the real one. Check pulls the fields out,
 * relies on TryBirthDate and CheckDigit for the number, and stores the outcome only when a uuid
 * was sent.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Crowdrun.DevServer;

/// <summary>
/// Real-name check: "app/antiAddiction/authenticationCheck" takes {"idNum","realName","uuid"} and checks the
/// identity number's form (length, birth date, the check digit of 18-character numbers). Neither the name nor the
/// number is stored: the request log keeps their lengths, the table "verifications" a token (pi) and the adult flag.
/// </summary>
public sealed class RealNameRoutes : IRouteGroup
{
    /// <summary>
    /// Has no leading slash; Map adds it when binding.
    /// </summary>
    public const string Route = "app/antiAddiction/authenticationCheck";

    public void Map(IEndpointRouteBuilder app, DevServer server)
    {
        server.Db.EnsureSchema("""
            CREATE TABLE IF NOT EXISTS verifications (
              uuid TEXT PRIMARY KEY,
              pi TEXT NOT NULL,
              is_adult INTEGER NOT NULL,
              time TEXT NOT NULL);
            """);
        app.MapPost("/" + Route, async (HttpRequest request) => Check(request, await ReadBody(request), server)).WithMetadata(new RedactedBody(Redact));
    }

    static async Task<string> ReadBody(HttpRequest request)
    {
        using var reader = new StreamReader(request.Body, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }

    static IResult Check(HttpRequest request, string body, DevServer server)
    {
        string name, id, uuid;
        try
        {
            var o = Bodies.Json(body) as JsonObject;
            name = Text(o, "realName");
            // Upper case is needed because the check digit may be X and the comparison in
            // TryBirthDate is exact, so a typed "x" would otherwise fail.
            id = Text(o, "idNum").ToUpperInvariant();
            uuid = Text(o, "uuid");
        }
        catch (JsonException) { return Envelope.Fail(400, Language.Pick(request, "请求格式错误", "The request is malformed")); }

        if (name.Trim().Length == 0 || name.Length > 40) return Envelope.Fail(400, Language.Pick(request, "姓名无效", "The name is not valid"));
        var now = server.Clock();
        // A well-formed number with a birth date still to come is refused as well.
        if (!TryBirthDate(id, out var birth) || birth > now.UtcDateTime) return Envelope.Fail(400, Language.Pick(request, "身份证号码无效", "The ID number is not valid"));

        // Adulthood starts at midnight UTC on the 18th birthday: born 2000-03-01, the flag turns 1
        // at 2018-03-01 00:00 UTC.
        var adult = birth.AddYears(18) <= now.UtcDateTime ? 1 : 0;
        // The token depends on the number only, so the same number gives the same pi for any name
        // or uuid. The hash gives 64 hex digits, of which the first 32 are kept.
        var pi = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("zv-pi:" + id)))[..32];
        // Without a uuid the caller still gets the result, but no row is written. A repeat check
        // replaces the row of that uuid.
        if (uuid.Length > 0)
            server.Db.Execute("INSERT INTO verifications (uuid, pi, is_adult, time) VALUES ($u, $p, $a, $t) ON CONFLICT(uuid) DO UPDATE SET pi = excluded.pi, is_adult = excluded.is_adult, time = excluded.time",
                ("$u", uuid), ("$p", pi), ("$a", adult), ("$t", now.ToString("O")));
        return Envelope.Ok(new JsonObject { ["authenticationStatus"] = 1, ["isAdult"] = adult, ["pi"] = pi }, Language.Pick(request, "认证成功", "Verified"));
    }

    /// <summary>
    /// A missing body object, a missing key and a value that is not a string all give "", which the
    /// later checks treat as absent.
    /// </summary>
    static string Text(JsonObject? o, string key) =>
        o?[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>The birth date of a 15- or 18-character number of the right form (the 18th character is its check digit).</summary>
    public static bool TryBirthDate(string id, out DateTime birth)
    {
        birth = default;
        if (id.Length == 18)
        {
            // The digit test must come before CheckDigit, which does arithmetic on the characters
            // without testing them.
            if (!id[..17].All(char.IsAsciiDigit)) return false;
            if (CheckDigit(id) != id[17]) return false;
            // Characters 7 to 14 hold the date; exact parsing also refuses impossible days such as
            // 20010230.
            return DateTime.TryParseExact(id.Substring(6, 8), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out birth);
        }
        if (id.Length == 15)
        {
            if (!id.All(char.IsAsciiDigit)) return false;
            // The short form has a two-digit year and no check digit, so "900307" is read as
            // 19900307.
            return DateTime.TryParseExact("19" + id.Substring(6, 6), "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out birth);
        }
        return false;
    }

    /// <summary>ISO 7064 MOD 11-2 over the first 17 digits.</summary>
    public static char CheckDigit(string id)
    {
        // Example: a 1 followed by sixteen zeros sums to 7; 7 % 11 is 7, and index 7 of the text
        // gives '5'. Index 2 gives the letter X.
        int[] weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
        var sum = 0;
        for (var i = 0; i < 17; i++) sum += (id[i] - '0') * weights[i];
        return "10X98765432"[sum % 11];
    }

    /// <summary>The name and number never reach the request log: their values become their lengths.</summary>
    static string Redact(string body)
    {
        try
        {
            if (Bodies.Json(body) is not JsonObject o) return body;
            foreach (var key in new[] { "idNum", "realName" })
                if (o[key] is JsonValue v && v.TryGetValue<string>(out var s)) o[key] = $"<{s.Length} characters>";
            return o.ToJsonString(Envelope.Json);
        }
        catch (JsonException) { return "<unparsable body of " + body.Length + " characters>"; }
    }
}
