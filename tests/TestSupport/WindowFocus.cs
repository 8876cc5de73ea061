namespace Kiln.Testing;

/// <summary>
/// The focus a test window reads (<see cref="WindowHost.FocusSource"/>). Test windows share one display, where
/// the focus goes to whichever window opened last, so a window test never reads the real one.
/// </summary>
public static class WindowFocus
{
    /// <summary>The window keeps the focus throughout.</summary>
    public static bool Held() => true;
}
