namespace Kiln;

/// <summary>
/// Widths without a font: 1 em for full-width characters (Chinese, Japanese, Korean, full-width forms),
/// 0.5 em for everything else. Used until the shipped font is loaded for drawing, so headless layout is
/// the same on every machine.
/// </summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public static FixedAdvanceMeasurer Instance { get; } = new();

    public float Advance(int codepoint, FontStyle style) => IsWide(codepoint) ? 1f : 0.5f;
    public float Ascent(FontStyle style) => 0.88f;

    public static bool IsWide(int c) =>
        c is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF60)
            or (>= 0xFFE0 and <= 0xFFE6) or (>= 0x20000 and <= 0x3FFFD);
}
