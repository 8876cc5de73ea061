using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// glFlush of the window's context. Under software GL (llvmpipe) a flush hands the commands so far to the
/// rasterizer threads, which then work while the next draws are still being transformed on this thread.
/// Does nothing when no GL entry point can be found.
/// raylib's loader pointer is read on every call: each new window reloads it, and the GL library behind
/// the old value is unloaded when a window closes (a cached copy crashed the next window's first flush).
/// </summary>
internal static unsafe class GlFlush
{
    static nint* gladSlot;
    static delegate* unmanaged<void> fallback;
    static bool looked;

    public static void Run()
    {
        if (!looked) Look();
        if (gladSlot != null)
        {
            var p = *gladSlot;
            if (p != 0) ((delegate* unmanaged<void>)p)();
            return;
        }
        if (fallback != null) fallback();
    }

    static void Look()
    {
        looked = true;
        try
        {
            // raylib's own loader keeps the pointer it draws with; that is the right context's entry point.
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var rl)
                && NativeLibrary.TryGetExport(rl, "glad_glFlush", out var slot))
            {
                gladSlot = (nint*)slot;
                return;
            }
            foreach (var name in (string[])["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            {
                if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var f))
                {
                    fallback = (delegate* unmanaged<void>)f; // our own handle keeps this library loaded
                    return;
                }
            }
        }
        catch (Exception e)
        {
            Log.Warning($"GlFlush: {e.GetType().Name}: {e.Message}");
        }
    }
}
