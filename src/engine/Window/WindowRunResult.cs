namespace Kiln;

/// <summary>How a window run went.</summary>
public sealed record WindowRunResult
{
    public bool Opened { get; init; }
    /// <summary>Why the window could not open, when it did not.</summary>
    public string? Error { get; init; }
    public int Frames { get; init; }
    public double Seconds { get; init; }
    public double AverageFps => Seconds > 0 ? Frames / Seconds : 0;
    /// <summary>From process start to the end of the first drawn frame.</summary>
    public double SecondsToFirstFrame { get; init; }
    /// <summary>
    /// From process start to the end of the first frame that ended with one of the world's listed scenes loaded: its
    /// first picture unless the load came after that frame's drawing. 0 when none was loaded.
    /// </summary>
    public double SecondsToFirstScene { get; init; }
    /// <summary>How long opening the window took.</summary>
    public double OpenSeconds { get; init; }
    public string? Screenshot { get; init; }
}
