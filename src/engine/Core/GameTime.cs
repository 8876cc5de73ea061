namespace Kiln;

/// <summary>Frame time of one world: scaled and unscaled, with the clamp on huge frames.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    float frameDelta;
    internal bool inFixedStep;

    /// <summary>Scaled seconds of this frame; inside a fixed step it answers the fixed step length.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    /// <summary>Seconds of the real clock, whatever the time scale or the clamp.</summary>
    public double RealtimeSinceStartup { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>A frame longer than this (a debugger stop, a hitch) counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int FrameCount { get; private set; }
    public bool InFixedStep => inFixedStep;

    internal void BeginFrame(double rawSeconds, double realNow)
    {
        var raw = (float)Math.Clamp(rawSeconds, 0, MaximumDeltaTime);
        UnscaledDeltaTime = raw;
        frameDelta = raw * Math.Max(0f, TimeScale);
        Time += frameDelta;
        UnscaledTime += raw;
        RealtimeSinceStartup = realNow;
    }

    /// <summary>A frame of a paused world: no time passes, scaled or unscaled.</summary>
    internal void BeginPausedFrame(double realNow)
    {
        UnscaledDeltaTime = 0;
        frameDelta = 0;
        RealtimeSinceStartup = realNow;
    }

    internal void EndFrame() => FrameCount++;
}
