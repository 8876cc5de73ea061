using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// The two GL calls raylib has no wrapper for that the outline sprites need: shader-sized points and a draw of
/// points. The entry points are read from raylib's loader on every call, as <see cref="GlFlush"/> does.
/// </summary>
internal static unsafe class GlPoints
{
    const int GlPointsMode = 0x0000, GlProgramPointSize = 0x8642;
    static nint* drawArraysSlot, enableSlot;
    static bool looked;

    /// <summary>False when raylib's loader does not give both entry points.</summary>
    public static bool Available
    {
        get
        {
            if (!looked) Look();
            return drawArraysSlot != null && enableSlot != null && *drawArraysSlot != 0 && *enableSlot != 0;
        }
    }

    /// <summary>Lets the vertex stage set each point's size.</summary>
    public static void EnableShaderSize()
    {
        if (Available) ((delegate* unmanaged<int, void>)*enableSlot)(GlProgramPointSize);
    }

    public static void Draw(int count)
    {
        if (Available) ((delegate* unmanaged<int, int, int, void>)*drawArraysSlot)(GlPointsMode, 0, count);
    }

    static void Look()
    {
        looked = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var rl)) return;
            if (NativeLibrary.TryGetExport(rl, "glad_glDrawArrays", out var draw)) drawArraysSlot = (nint*)draw;
            if (NativeLibrary.TryGetExport(rl, "glad_glEnable", out var enable)) enableSlot = (nint*)enable;
        }
        catch (Exception e)
        {
            Log.Warning($"GlPoints: {e.GetType().Name}: {e.Message}");
        }
    }
}
