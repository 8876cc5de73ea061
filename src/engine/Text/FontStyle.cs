namespace Kiln;

/// <summary>The faces the UI font ships in.</summary>
public enum FontStyle
{
    Regular = 0,
    Bold = 1,
}
