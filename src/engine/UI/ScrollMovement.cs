namespace Kiln;

/// <summary>What a scroll view does when its content is pulled past the edges.</summary>
public enum ScrollMovement
{
    /// <summary>No limits.</summary>
    Unrestricted = 0,
    /// <summary>The content can be pulled past the edges against a growing resistance and springs back.</summary>
    Elastic = 1,
    /// <summary>The content never leaves the viewport's bounds.</summary>
    Clamped = 2,
}
