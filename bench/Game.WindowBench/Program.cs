using System.Diagnostics;
using System.Globalization;
using Crowdrun.Content;
using Kiln;
using Kiln.Testing;

// Frames per second of the game scene in a real window with a large squad running on the road.
// Opens its own Xvfb when there is no display. Run in Release:
//   dotnet run -c Release --project bench/Game.WindowBench -- [--runners 1000] [--seconds 5] [--runs 3] [--screenshot FILE]
var argList = args.ToList();
string? Arg(string name) { var i = argList.IndexOf(name); return i >= 0 && i + 1 < argList.Count ? argList[i + 1] : null; }
var inv = CultureInfo.InvariantCulture;
var runners = int.Parse(Arg("--runners") ?? "1000", inv);
var seconds = double.Parse(Arg("--seconds") ?? "5", inv);
var runs = int.Parse(Arg("--runs") ?? "3", inv);
var shot = Arg("--screenshot");

Log.SetSink((level, line) => { if (level != LogLevel.Info) Console.Error.WriteLine(line); });
using var display = VirtualDisplay.HasDisplay ? null : VirtualDisplay.TryStart(out _);
using var host = new WindowHost(new WindowOptions { Title = "game bench", Width = 540, Height = 960, TargetFps = 0, Resizable = false });
if (!host.Open())
{
    Console.Error.WriteLine($"no window: {host.Error}");
    return 1;
}
if (!argList.Contains("--no-ui")) UiRenderer.AttachTo(host.Renderer!);

var fps = new List<double>();
for (var run = 0; run < runs; run++)
{
    GameStatics.Reset();
    using var world = new World(new RealClock());
    GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
    world.Scenes.LoadNow(GameScenes.MainSceneIndex);
    host.Attach(world);
    world.Step();
    var scene = MainScene.Current!;
    scene.Squad.moveSpeed = scene.Squad.currentMoveSpeed = 0; // the squad runs on the spot: every measured frame draws the same crowd
    scene.Squad.GetComponent<SquadDetection>()!.Enabled = false; // a wide squad would reach the first gate and grow
    scene.Formation.AddInitialRunners(runners - 1);
    scene.Hud.StartButton.Press();
    if (Arg("--lod") is { } lod) Camera.Main!.LodDistance = float.Parse(lod, inv);
    if (Arg("--flat") is { } flat) Camera.Main!.FlatDistance = float.Parse(flat, inv);
    var warm = Stopwatch.StartNew();
    while (warm.Elapsed.TotalSeconds < 1.5) world.Step();
    var watch = Stopwatch.StartNew();
    var frames = 0;
    while (watch.Elapsed.TotalSeconds < seconds) { world.Step(); frames++; }
    fps.Add(frames / watch.Elapsed.TotalSeconds);
    if (run == 0 && shot is not null) host.Renderer!.CaptureScreen(shot);
    var stats = host.Renderer!.LastFrame;
    Console.WriteLine(string.Create(inv, $"run {run + 1}: {fps[^1]:0.0} fps, {scene.Squad.Transform.ChildCount} runners, {stats.Triangles} triangles, {stats.DrawCalls} draw calls"));
    world.Renderer = null;
    world.InputSource = null;
}
var sorted = fps.OrderBy(x => x).ToList();
Console.WriteLine(string.Create(inv, $"median {sorted[sorted.Count / 2]:0.0} fps with {runners} runners at 540x960"));
UiRenderer.Release();
return 0;
