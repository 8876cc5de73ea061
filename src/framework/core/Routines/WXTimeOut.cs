using Kiln;

namespace ZelvoFramework;

/// <summary>The request watchdog hook of path requests. On the desktop and mobile targets it watches nothing.</summary>
public static class WXTimeOut
{
    static readonly Dictionary<Routine, Routine> _allTimeouts = [];

    /// <summary>Registers nothing here and returns no handle.</summary>
    public static Routine? TimeOut(float seconds, Routine? routine, Action<string>? callback) => null;

    public static void CancelTimeOut(Routine? routine)
    {
        if (routine is not null) _allTimeouts.Remove(routine);
    }
}
