namespace Kiln;

/// <summary>Something a routine can wait on that says when it is finished.</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}

/// <summary>Values a routine may yield. Yielding null waits one frame.</summary>
public static class Wait
{
    public static readonly EndOfFrameWait EndOfFrame = new();
    public static readonly FixedStepWait FixedStep = new();
    public static SecondsWait Seconds(float seconds) => new(seconds, false);
    public static SecondsWait RealSeconds(float seconds) => new(seconds, true);
    public static ConditionWait Until(Func<bool> condition) => new(condition, true);
    public static ConditionWait While(Func<bool> condition) => new(condition, false);
}

/// <summary>Waits scaled (game) or real seconds from the moment it is yielded.</summary>
public sealed class SecondsWait(float seconds, bool realtime)
{
    public float Seconds { get; } = seconds;
    public bool Realtime { get; } = realtime;
}

public sealed class EndOfFrameWait { }
/// <summary>Resumes right after the next fixed step (its physics included); a frame without one does not resume it.</summary>
public sealed class FixedStepWait { }

public sealed class ConditionWait(Func<bool> condition, bool until)
{
    public bool Satisfied => condition() == until;
}
