using Kiln;

namespace ZelvoFramework;

/// <summary>The component on the persistent, inactive object under which every pool sits (so parked objects are hidden).</summary>
public sealed class PoolManager : Component
{
    protected override void Awake() => World.KeepAcrossLoads(SceneObject);
}
