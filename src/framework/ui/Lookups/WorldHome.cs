using Kiln;

namespace ZelvoFramework;

/// <summary>The world a framework manager was made in, so that a manager of a finished world is never handed to another.</summary>
internal sealed class WorldHome
{
    readonly World? _world = World.CurrentOrNull;

    /// <summary>True on the manager's own world, and off the main thread (where there is no world to compare).</summary>
    public bool IsCurrent => World.CurrentOrNull is not { } now || (now == _world && !now.IsDisposed);
}
