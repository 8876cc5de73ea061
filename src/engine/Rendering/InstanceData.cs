using System.Numerics;

namespace Kiln;

/// <summary>
/// Packs an instance for the lit shader into one matrix. The GPU wants column-major (raylib) matrices,
/// so the row-vector world matrix is transposed; its free bottom row then carries the instance data:
/// RGB as one 24-bit integer, the animation phase, the running blend and the alpha with the unlit flag.
/// The shader restores (0, 0, 0, 1) before using the matrix.
/// </summary>
internal static class InstanceData
{
    public const float UnlitFlag = 256f;

    public static Matrix4x4 Pack(in Matrix4x4 world, Color color, float phase, float runBlend, bool unlit)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = PackRgb(color);
        m.M42 = phase - MathF.Floor(phase);
        m.M43 = MathX.Clamp01(runBlend);
        m.M44 = 1f + Color.ToByte(color.A) + (unlit ? UnlitFlag : 0f);
        return m;
    }

    public static float PackRgb(Color c) => Color.ToByte(c.R) * 65536f + Color.ToByte(c.G) * 256f + Color.ToByte(c.B);

    /// <summary>The colour, phase, blend and unlit flag of a packed instance (what the shader reads).</summary>
    public static (Color color, float phase, float runBlend, bool unlit) Unpack(in Matrix4x4 packed)
    {
        var rgb = (int)packed.M41;
        var flags = (int)MathF.Round(packed.M44 - 1f);
        var color = Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)(flags & 255));
        return (color, packed.M42, packed.M43, flags >= 256);
    }

    /// <summary>The row-vector world matrix of a packed instance.</summary>
    public static Matrix4x4 World(in Matrix4x4 packed)
    {
        var m = packed;
        m.M41 = m.M42 = m.M43 = 0;
        m.M44 = 1;
        return Matrix4x4.Transpose(m);
    }
}
