using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace Crowdrun.DevServer;

/// <summary>The reply envelope of the publisher's API server: {"code":..,"msg":..,"data":..}.</summary>
public static class Envelope
{
    public static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static IResult Ok(JsonNode? data, string msg = "success") => Reply(200, msg, data);

    public static IResult Fail(int code, string msg) => Reply(code, msg, null);

    /// <summary>The envelope of a failure with that code, under the same HTTP status (the tracker's way).</summary>
    public static IResult Refuse(int status, string msg) => Reply(status, msg, null, status);

    public static IResult Reply(int code, string msg, JsonNode? data, int? status = null)
    {
        var o = new JsonObject { ["code"] = code, ["msg"] = msg, ["data"] = data };
        return Results.Text(o.ToJsonString(Json), "application/json", System.Text.Encoding.UTF8, status);
    }
}
