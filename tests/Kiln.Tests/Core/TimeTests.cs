/*
 * Checks the world's clocks and the pause and quit callbacks. TestWorld takes the frame length in
 * seconds, so the expected counts and times follow by arithmetic. Pause and quit reach components
 * during the call itself, with no frame run.
 */
namespace Kiln.Tests.Core;

public class TimeTests
{
    sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    /// <summary>
    /// Steps are total time divided by 0.02: 60 frames of 1/60 s make 1 s and 50 steps, and 10
    /// frames of 0.05 s make 0.5 s and 25, with the remainder carried between frames.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60, 60, 50)]
    [InlineData(0.02, 10, 10)]
    [InlineData(0.05, 10, 25)]
    public void Fixed_steps_come_from_an_accumulator(double dt, int frames, int expectedSteps)
    {
        using var t = new TestWorld(dt);
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        t.Run(frames);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.Equal(0.02f, c.SeenDelta);
    }

    [Fact]
    public void Scaled_unscaled_clamped_and_counted()
    {
        using var t = new TestWorld(0.1);
        t.World.Time.TimeScale = 0.5f;
        t.Run(10);
        Assert.Equal(0.5f, t.World.Time.Time, 3);
        Assert.Equal(1f, t.World.Time.UnscaledTime, 3);
        Assert.Equal(10, t.World.Time.FrameCount);

        t.World.Time.TimeScale = 1;
        t.Clock.FrameSeconds = 5; // a hitch counts as the clamp
        t.Run(1);
        Assert.Equal(1f / 3f, t.World.Time.DeltaTime, 4);
        // Real time is not clamped: the 5 s hitch counts in full on top of the earlier 1 s.
        Assert.Equal(5.0 + 1.0, t.World.Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void Pause_and_quit_reach_listening_components()
    {
        using var t = new TestWorld();
        var c = new SceneObject("c").AddComponent<PauseListener>();
        t.World.SetPaused(true);
        // Repeating the current state must not call OnPause again.
        t.World.SetPaused(true);
        t.World.SetPaused(false);
        t.World.Quit();
        Assert.Equal(["pause True", "pause False", "quit"], c.Calls);
        Assert.True(t.World.QuitRequested);
    }

    sealed class PauseListener : Component
    {
        public readonly List<string> Calls = [];
        protected internal override void OnPause(bool paused) => Calls.Add($"pause {paused}");
        protected internal override void OnQuit() => Calls.Add("quit");
    }
}
