namespace Kiln.Testing;

/// <summary>A headless world with a 1/60 s test clock; disposing it clears the thread's current world.</summary>
public sealed class TestWorld : IDisposable
{
    public World World { get; }
    public FixedStepClock Clock { get; }

    public TestWorld(double dt = 1.0 / 60)
    {
        Clock = new FixedStepClock(dt);
        World = new World(Clock);
    }

    public void Run(int frames) => World.Run(frames);
    public void RunSeconds(double seconds) => World.Run((int)Math.Round(seconds / Clock.FrameSeconds));
    public void Dispose() => World.Dispose();
}
