namespace Kiln;

/// <summary>A stretch of text with one style. Null colour and size mean the label's own.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, float? Size = null, bool Bold = false, bool Italic = false);
