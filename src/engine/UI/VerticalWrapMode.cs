namespace Kiln;

/// <summary>Whether lines below the rectangle's bottom are drawn.</summary>
public enum VerticalWrapMode
{
    Truncate = 0,
    Overflow = 1,
}
