using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Kiln;

/// <summary>
/// Asks the processor to start loading an object a loop will reach a few items later. Ten thousand runners'
/// objects lie apart in memory, and a step over them otherwise waits on each one's first read in turn.
/// Only a hint: the object is never read through it, and a moved or collected object costs nothing but the hint.
/// </summary>
internal static class CacheHint
{
    public static unsafe void Load(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null) return;
        var at = *(byte**)Unsafe.AsPointer(ref o);
        for (var k = 0; k < lines; k++) Sse.Prefetch0(at + 64 * k);
    }
}
