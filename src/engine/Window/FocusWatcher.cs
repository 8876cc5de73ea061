namespace Kiln;

/// <summary>
/// Pauses a world when its window goes to the background and resumes it on return. A window that has
/// never had focus (a bare virtual display has no window manager to give it) is not "in the background".
/// </summary>
internal sealed class FocusWatcher(bool enabled)
{
    bool everFocused, focused;

    public void Update(World world, bool hasFocus)
    {
        if (hasFocus == focused) return;
        focused = hasFocus;
        if (hasFocus) everFocused = true;
        if (enabled && everFocused) world.SetInBackground(!hasFocus);
    }
}
