using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZelvoFramework;

/// <summary>The reply envelope of the publisher's API server: code 200 is success; data depends on the endpoint.</summary>
public class RootData
{
    public int code { get; set; }
    public string msg { get; set; } = "";
    /// <summary>The payload as JSON text (a JSON string member is kept as its text).</summary>
    [JsonConverter(typeof(RawJsonTextConverter))]
    public string data { get; set; } = "";

    /// <summary>The envelope of a reply; null when the text is not a JSON object.</summary>
    public static RootData? Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try { return JsonSerializer.Deserialize<RootData>(json); }
        catch (JsonException) { return null; }
    }
}

/// <summary>Reads any JSON value into text: strings as their content, everything else as its JSON.</summary>
internal sealed class RawJsonTextConverter : JsonConverter<string>
{
    public override string Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String) return reader.GetString() ?? "";
        if (reader.TokenType == JsonTokenType.Null) return "";
        using var doc = JsonDocument.ParseValue(ref reader);
        return doc.RootElement.GetRawText();
    }

    public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);
}
