namespace Kiln;

/// <summary>Runs the world's tweens once per frame.</summary>
public sealed class TweenRunner(World world)
{
    internal World World => world;
    internal void Step(float dt, float unscaledDt) { _ = dt; _ = unscaledDt; }
}
