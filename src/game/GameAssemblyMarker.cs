/// <summary>
/// An empty static type: it has no members and holds no state.
/// </summary>
internal static class GameAssemblyMarker { }
