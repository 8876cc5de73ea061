using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZelvoSDK;

/// <summary>
/// The SDK's JSON reader and writer: public fields by their exact names, absent keys keep the defaults,
/// unknown keys are ignored, numbers written as text are read as numbers.
/// </summary>
public static class SdkJson
{
    /// <summary>Replies larger than this are refused before parsing.</summary>
    public const int MaxTextLength = 4 * 1024 * 1024;

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        MaxDepth = 32,
        Converters = { new NullAsDefault<int>(), new NullAsDefault<long>(), new NullAsDefault<float>(), new NullAsDefault<double>(), new NullAsDefault<bool>() },
    };

    /// <summary>A JSON null in a number or switch field leaves the default, as an absent key does.</summary>
    sealed class NullAsDefault<T> : JsonConverter<T> where T : struct
    {
        static readonly JsonSerializerOptions plain = new() { NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals };

        public override bool HandleNull => true;

        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? default : JsonSerializer.Deserialize<T>(ref reader, plain);

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => JsonSerializer.Serialize(writer, value, plain);
    }

    /// <summary>
    /// Builds the readers of the records the SDK's start parses (the sign-in result, the build's parameters, the
    /// native side's header, the server time), which is slow the first time; a thread with time to spare calls it.
    /// </summary>
    public static void PrepareStartRecords()
    {
        // Reading an empty object builds a record's reader exactly as its first real reply would.
        JsonSerializer.Deserialize<ReceiverData>("{}", Options);
        JsonSerializer.Deserialize<BuildParameter>("{}", Options);
        JsonSerializer.Deserialize<HttpHead>("{}", Options);
        JsonSerializer.Deserialize<TimeStampData>("{}", Options);
    }

    /// <summary>The parsed record, or null for empty text or a JSON null. Throws <see cref="JsonException"/> on bad JSON.</summary>
    public static T? Parse<T>(string? json) where T : class
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        if (json.Length > MaxTextLength) throw new JsonException($"the text is too long ({json.Length} characters)");
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>As <see cref="Parse{T}"/> without throwing.</summary>
    public static bool TryParse<T>(string? json, [NotNullWhen(true)] out T? value, out string? error) where T : class
    {
        try
        {
            value = Parse<T>(json);
            error = value is null ? "empty" : null;
            return value is not null;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            value = null;
            error = e.Message;
            return false;
        }
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
}
