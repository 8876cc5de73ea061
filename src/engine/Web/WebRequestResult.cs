namespace Kiln;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet (or not sent).</summary>
    InProgress,
    /// <summary>The reply arrived whole with a status below 400.</summary>
    Success,
    /// <summary>No reply: refused, unreachable, timed out, aborted, cut off, an unreadable file or an invalid request.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or above; the body it sent is kept.</summary>
    ProtocolError,
    /// <summary>A reply arrived but could not be handled (too large, or a broken compressed body).</summary>
    DataProcessingError,
}
