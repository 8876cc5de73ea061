using System.Diagnostics;

namespace Kiln;

/// <summary>Source of the raw length of each frame.</summary>
public interface IClock
{
    /// <summary>Seconds since the previous call (the first call answers the first frame's length).</summary>
    double NextFrameSeconds();
    /// <summary>Seconds since the clock was made, for real-time waits.</summary>
    double RealSeconds { get; }
}

/// <summary>Every frame lasts exactly <see cref="FrameSeconds"/>: tests and the headless bot use it.</summary>
public sealed class FixedStepClock(double frameSeconds) : IClock
{
    double elapsed;
    public double FrameSeconds { get; set; } = frameSeconds;
    public double RealSeconds => elapsed;

    public double NextFrameSeconds()
    {
        elapsed += FrameSeconds;
        return FrameSeconds;
    }

    /// <summary>Lets a test jump real time without stepping frames.</summary>
    public void Advance(double seconds) => elapsed += seconds;
}

/// <summary>The wall clock, for the windowed game.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    double last;

    public double RealSeconds => watch.Elapsed.TotalSeconds;

    public double NextFrameSeconds()
    {
        var now = watch.Elapsed.TotalSeconds;
        var dt = last == 0 ? 1.0 / 60 : now - last;
        last = now;
        return dt;
    }
}
