using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// Asks the X library whether a display can be opened. GLFW, inside raylib, goes on after a failed open and
/// crashes the process; asked first, the window can refuse in one line instead.
/// </summary>
static partial class X11Display
{
    /// <summary>
    /// True when <paramref name="display"/> (":0") opens; null when libX11 is not there to ask (the window's own
    /// start-up then reports what it finds).
    /// </summary>
    public static bool? CanOpen(string display)
    {
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return false;
            XCloseDisplay(handle);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
