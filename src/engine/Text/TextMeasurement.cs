namespace Kiln;

/// <summary>
/// The measurer all text layout uses. It starts as <see cref="FixedAdvanceMeasurer"/>; the UI renderer
/// switches to the shipped font's widths when it loads the font for drawing.
/// </summary>
public static class TextMeasurement
{
    static ITextMeasurer current = FixedAdvanceMeasurer.Instance;

    public static ITextMeasurer Current
    {
        get => current;
        set
        {
            current = value ?? FixedAdvanceMeasurer.Instance;
            Generation++;
        }
    }

    /// <summary>Bumped when the measurer changes, so cached layouts know to redo themselves.</summary>
    public static int Generation { get; private set; }

    /// <summary>Switches to the shipped font's widths when the font files can be read; false otherwise.</summary>
    public static bool UseShippedFont()
    {
        var regular = FontLibrary.Get(FontStyle.Regular);
        if (regular is null) return false;
        if (current is FontFileMeasurer) return true;
        Current = new FontFileMeasurer(regular, FontLibrary.Get(FontStyle.Bold));
        return true;
    }
}
