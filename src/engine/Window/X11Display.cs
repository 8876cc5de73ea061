using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// A connection to an X display, asked for before raylib's: GLFW, inside raylib, goes on after a failed open and
/// crashes the process, so the window refuses in one line instead. The connection is held until the window is
/// open: an X server with no other client resets when its last one leaves, and a window opened during that reset
/// fails as if there were no server.
/// </summary>
sealed partial class X11Display : IDisposable
{
    IntPtr handle;

    X11Display(IntPtr handle) => this.handle = handle;

    /// <summary>
    /// Connects to <paramref name="display"/> (":0"); null with <paramref name="refused"/> when it does not open, and
    /// null without it when libX11 is not there to ask (the window's own start-up then reports what it finds).
    /// </summary>
    public static X11Display? Connect(string display, out bool refused)
    {
        refused = false;
        try
        {
            var handle = XOpenDisplay(display);
            refused = handle == IntPtr.Zero;
            return refused ? null : new X11Display(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (handle == IntPtr.Zero) return;
        XCloseDisplay(handle);
        handle = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
