namespace Kiln;

/// <summary>Bodies, colliders and overlap queries of one world.</summary>
public sealed class PhysicsWorld(World world)
{
    internal World World => world;
    internal void Step(float dt) { _ = dt; }
}
