/*
 * Hosts the demo scene for tests and turns each pointer call into one input state followed by one
 * world step of 1/60 s. The constructor steps once, so a test starts after the first frame.
 * Disposing the stage disposes its world.
 */
using System.Numerics;
using Crowdrun.Demo;
using Kiln;

namespace Crowdrun.Tests.DemoTests;

/// <summary>The demo scene in a headless 540×960 world driven by scripted pointer input, one frame per call.</summary>
sealed class DemoStage : IDisposable
{
    public World World { get; } = new(new FixedStepClock(1.0 / 60));
    public ScriptedInput Input { get; } = new();
    public DemoSceneParts Parts { get; }
    public DemoHud Hud => Parts.Hud;

    public DemoStage(int runners = 30)
    {
        // Size and input source are set before the build, so the first frame already uses them.
        World.Device.ScreenWidth = 540;
        World.Device.ScreenHeight = 960;
        World.InputSource = Input;
        Parts = DemoScene.Build(World, runners);
        World.Step();
    }

    public void Press(Vector2 at) { Input.Next().Press(at.X, at.Y); World.Step(); }
    public void MoveTo(Vector2 at) { Input.Next().MoveTo(at.X, at.Y); World.Step(); }
    public void Release() { Input.Next().Release(); World.Step(); }
    /// <summary>
    /// Rounds to whole frames: 4 s is 240 frames, and 0.008 s is none.
    /// </summary>
    public void RunSeconds(double seconds) => World.Run((int)Math.Round(seconds * 60));

    public static Vector2 CenterOf(Component element) => ((RectTransform)element.Transform).GetScreenRect().Center;

    public void Dispose() => World.Dispose();
}
