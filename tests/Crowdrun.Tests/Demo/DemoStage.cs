/*
 * Builds the demo scene in a test world and passes pointer input and time on to that world, so a
 * test reads the scene through the properties and drives it through the methods. Disposing the
 * stage disposes the world.
 */
using System.Numerics;
using Crowdrun.Demo;
using Kiln;

namespace Crowdrun.Tests.DemoTests;

/// <summary>The demo scene in a headless 540×960 world driven by scripted pointer input, one frame per call.</summary>
sealed class DemoStage : IDisposable
{
    readonly TestWorld test = new();

    public World World => test.World;
    public ScriptedInput Input => test.Input;
    public DemoSceneParts Parts { get; }
    public DemoHud Hud => Parts.Hud;

    public DemoStage(int runners = 30, string language = "ChineseSimplified")
    {
        // Language and screen size are set before the build, so the scene is built with them in
        // place.
        World.Device.SystemLanguage = language;
        World.Device.ScreenWidth = 540;
        World.Device.ScreenHeight = 960;
        Parts = DemoScene.Build(World, runners);
        World.Step();
    }

    public void Press(Vector2 at) => test.Press(at);
    public void MoveTo(Vector2 at) => test.MoveTo(at);
    public void Release() => test.Release();
    public void RunSeconds(double seconds) => test.RunSeconds(seconds);

    public static Vector2 CenterOf(Component element) => TestWorld.CenterOf(element);

    public void Dispose() => test.Dispose();
}
