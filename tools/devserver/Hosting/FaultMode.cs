namespace Crowdrun.DevServer;

/// <summary>How a route misbehaves on purpose, so that clients' retries, time-outs and fallbacks run for real.</summary>
public enum FaultMode
{
    /// <summary>Answers normally.</summary>
    None,
    /// <summary>HTTP status 500 with a short text body.</summary>
    Status500,
    /// <summary>HTTP 200 with the envelope {"code":500,...}.</summary>
    Code500,
    /// <summary>HTTP 200 with bytes that are not JSON.</summary>
    Garbage,
    /// <summary>Waits the slow delay, then answers normally.</summary>
    Slow,
    /// <summary>Accepts the request and never answers (until the client gives up or the server stops).</summary>
    Silent,
    /// <summary>Closes the connection without an answer.</summary>
    Drop,
    /// <summary>HTTP 200 with a body of the huge size.</summary>
    Huge,
    /// <summary>The route runs (and keeps what it received), then the connection closes before its reply: a reply lost on the way.</summary>
    LostReply,
}

public static class FaultModes
{
    public static IEnumerable<string> Names => Enum.GetNames<FaultMode>().Select(n => n.ToLowerInvariant());

    public static bool TryParse(string? text, out FaultMode mode) =>
        Enum.TryParse(text?.Trim(), ignoreCase: true, out mode) && Enum.IsDefined(mode);
}
