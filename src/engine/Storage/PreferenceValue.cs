namespace Kiln;

internal enum PreferenceKind : byte { Int = 1, Float = 2, Text = 3 }

/// <summary>One stored value with the type it was written as; reads of another type see the default.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text)
{
    public static PreferenceValue OfInt(int v) => new(PreferenceKind.Int, v, 0, null);
    public static PreferenceValue OfFloat(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue OfText(string v) => new(PreferenceKind.Text, 0, 0, v);

    // float.Equals treats NaN as equal to NaN, which is what "same value, skip the write" needs.
    public bool SameAs(PreferenceValue other) => Kind == other.Kind && other.Kind switch
    {
        PreferenceKind.Int => Int == other.Int,
        PreferenceKind.Float => Float.Equals(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
