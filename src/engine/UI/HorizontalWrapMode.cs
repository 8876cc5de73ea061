namespace Kiln;

/// <summary>Whether text breaks into lines at its rectangle's width.</summary>
public enum HorizontalWrapMode
{
    Wrap = 0,
    Overflow = 1,
}
