namespace Kiln;

/// <summary>One laid-out character: x from its line's start, advance and size in canvas units, and its run.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Advance, float Size, int Run, FontStyle Style);
