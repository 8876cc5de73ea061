namespace Kiln;

/// <summary>What a transfer produced, handed from the worker to the main thread in one piece.</summary>
internal sealed record WebOutcome(
    WebRequestResult Result,
    long ResponseCode,
    byte[] Body,
    string? Error,
    IReadOnlyDictionary<string, string> Headers)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    public static WebOutcome Failed(string error, long code = 0, byte[]? body = null, IReadOnlyDictionary<string, string>? headers = null) =>
        new(WebRequestResult.ConnectionError, code, body ?? [], error, headers ?? NoHeaders);
}
