using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>Reading and checking request bodies: raw bytes, UTF-8 text, JSON objects whose values are all strings.</summary>
public static class Bodies
{
    public static async Task<byte[]> Bytes(HttpRequest request)
    {
        using var buffer = new MemoryStream();
        await request.Body.CopyToAsync(buffer, request.HttpContext.RequestAborted);
        return buffer.ToArray();
    }

    public static async Task<string> Text(HttpRequest request) => Encoding.UTF8.GetString(await Bytes(request));

    static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false };

    /// <summary>
    /// Parses JSON refusing a name given twice in one object (JsonException): such a document means two things,
    /// and a stored one would fail every later read of it.
    /// </summary>
    public static JsonNode? Json(string text) => JsonNode.Parse(text, documentOptions: Strict);

    /// <summary>A stored JSON object, or null when the row is not one (written by an older server, or by hand).</summary>
    public static JsonObject? StoredObject(string text)
    {
        try { return Json(text) as JsonObject; }
        catch (JsonException) { return null; }
    }

    /// <summary>What a reader gets for a stored row that is not a JSON object: its text under one key.</summary>
    public static JsonObject Unreadable(string text) => new() { ["$unreadable"] = text };

    /// <summary>The members of a JSON object of strings, in their order; null with the reason otherwise.</summary>
    public static List<KeyValuePair<string, string>>? StringObject(string text, out string? problem)
    {
        problem = null;
        JsonNode? node;
        try { node = Json(text); }
        catch (JsonException e) { problem = "not JSON: " + e.Message; return null; }
        if (node is not JsonObject o) { problem = "not a JSON object"; return null; }
        var members = new List<KeyValuePair<string, string>>();
        foreach (var (k, v) in o)
        {
            if (v is not JsonValue value || value.GetValueKind() != JsonValueKind.String)
            {
                problem = $"member \"{k}\" is not a string";
                return null;
            }
            members.Add(new(k, value.GetValue<string>()));
        }
        return members;
    }

    /// <summary>Null when the keys are exactly <paramref name="expected"/> in that order (the optional ones may follow).</summary>
    public static string? KeyOrder(List<KeyValuePair<string, string>> members, string[] expected, params string[] optional)
    {
        var keys = members.Select(m => m.Key).ToList();
        var allowed = expected.Concat(optional).ToArray();
        if (keys.Count < expected.Length || keys.Count > allowed.Length || !keys.SequenceEqual(allowed.Take(keys.Count)))
            return "keys must be, in order: " + string.Join(", ", expected) + (optional.Length > 0 ? " (then " + string.Join(", ", optional) + ")" : "")
                + "; got: " + string.Join(", ", keys);
        return null;
    }

    public static string? Get(this List<KeyValuePair<string, string>> members, string key) =>
        members.FirstOrDefault(m => m.Key == key).Value;
}
