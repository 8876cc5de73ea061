namespace Kiln;

/// <summary>One line of a layout: its glyphs (<see cref="Start"/>, <see cref="Count"/> in the layout's list) and geometry, y down from the layout's top.</summary>
public readonly record struct TextLine(int Start, int Count, float Width, float Top, float Height, float Baseline);
