namespace Kiln;

/// <summary>Which faces of a box a mesh builder emits; faces that are never seen are left out to save triangles.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Bottom = 1,
    Top = 2,
    Front = 4,   // −Z
    Back = 8,    // +Z
    Left = 16,   // −X
    Right = 32,  // +X
    Sides = Front | Back | Left | Right,
    All = Bottom | Top | Sides,
}
