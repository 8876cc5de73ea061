namespace Kiln;

/// <summary>How the game window opens and when its frame loop stops.</summary>
public sealed record WindowOptions
{
    /// <summary>The window's title; the application names itself (the process's name until then).</summary>
    public string Title { get; init; } = AppDomain.CurrentDomain.FriendlyName;
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool Resizable { get; init; } = true;
    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Stop after this many seconds of real time.</summary>
    public double? MaxSeconds { get; init; }
    /// <summary>PNG of the last frame, written when the loop ends.</summary>
    public string? ScreenshotPath { get; init; }
    public bool VSync { get; init; }
    /// <summary>Frames per second to hold; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;
    /// <summary>Pauses the world while the window is in the background (after it has had focus once).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;
    public bool Msaa { get; init; }
}
