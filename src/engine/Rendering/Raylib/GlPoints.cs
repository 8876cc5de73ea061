using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// The GL calls raylib has no wrapper for that the outline sprites need: shader-sized points, the largest point
/// size and a draw of points. The entry points are read from raylib's loader on every call, as <see cref="GlFlush"/> does.
/// </summary>
internal static unsafe class GlPoints
{
    const int GlPointsMode = 0x0000, GlProgramPointSize = 0x8642, GlPointSizeRange = 0x0B12;
    static nint* drawArraysSlot, enableSlot, getFloatSlot;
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

    /// <summary>The largest point the driver draws, in pixels (0 when it cannot be asked).</summary>
    public static float LargestSize()
    {
        if (!Available || getFloatSlot == null || *getFloatSlot == 0) return 0;
        var range = stackalloc float[2];
        range[0] = range[1] = 0;
        ((delegate* unmanaged<int, float*, void>)*getFloatSlot)(GlPointSizeRange, range);
        return float.IsFinite(range[1]) ? range[1] : 0;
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
            if (NativeLibrary.TryGetExport(rl, "glad_glGetFloatv", out var getFloat)) getFloatSlot = (nint*)getFloat;
        }
        catch (Exception e)
        {
            Log.Warning($"GlPoints: {e.GetType().Name}: {e.Message}");
        }
    }
}
