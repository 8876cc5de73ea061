namespace ZelvoSDK;

/// <summary>The device's local clock as the SDK reads it; tests put a clock of their own here.</summary>
public static class SdkClock
{
    static Func<DateTime> localNow = () => DateTime.Now;

    public static DateTime LocalNow => localNow();

    public static void Use(Func<DateTime>? clock) => localNow = clock ?? (() => DateTime.Now);
}
