using System.Text.Encodings.Web;
using System.Text.Json;

namespace ZelvoFramework;

/// <summary>The JSON the client writes: request bodies and header log lines, non-ASCII text kept as it is.</summary>
internal static class HttpJson
{
    static readonly JsonSerializerOptions options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Serialize(Dictionary<string, string> map) => JsonSerializer.Serialize(map, options);

    public static byte[] SerializeToUtf8(Dictionary<string, string> map) => JsonSerializer.SerializeToUtf8Bytes(map, options);
}
