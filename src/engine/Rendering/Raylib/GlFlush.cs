using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// glFlush of the window's context. Under software GL (llvmpipe) a flush hands the commands so far to the
/// rasterizer threads, which then work while the next draws are still being transformed on this thread.
/// Does nothing when no GL entry point can be found.
/// </summary>
internal static unsafe class GlFlush
{
    static delegate* unmanaged<void> flush;
    static bool looked;

    public static bool Available
    {
        get
        {
            if (!looked) Look();
            return flush != null;
        }
    }

    public static void Run()
    {
        if (!looked) Look();
        if (flush != null) flush();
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
                var p = *(nint*)slot;
                if (p != 0) { flush = (delegate* unmanaged<void>)p; return; }
            }
            foreach (var name in (string[])["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            {
                if (NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFlush", out var f))
                {
                    flush = (delegate* unmanaged<void>)f;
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
