using System.Diagnostics;
using System.Globalization;
using Crowdrun.Content;
using Kiln;
using Kiln.Testing;

// Frames per second of the game scene in a real window with a large squad running on the road.
// Opens its own Xvfb when there is no display. Run in Release:
//   dotnet run -c Release --project bench/Game.WindowBench -- [--runners 1000] [--seconds 5] [--runs 3] [--screenshot FILE]
// With --stairs: the largest squad any level can make crosses that level's finish line and climbs the stairs as a
// pyramid; the figure is the frame rate from the crossing until the level is complete.
// With --startup [N]: process start to the first drawn frame of the game against a bare raylib window, N starts each.
// To try other detail: --lod D and --flat D set the camera's distances, --near-budget N, --far-budget N and
// --flat-budget N its figure budgets; --one-core solves the bodies on one core, --no-ui leaves the interface out.
var argList = args.ToList();
string? Arg(string name) { var i = argList.IndexOf(name); return i >= 0 && i + 1 < argList.Count ? argList[i + 1] : null; }
var inv = CultureInfo.InvariantCulture;
var runners = int.Parse(Arg("--runners") ?? "1000", inv);
var seconds = double.Parse(Arg("--seconds") ?? "5", inv);
var runs = int.Parse(Arg("--runs") ?? "3", inv);
var shot = Arg("--screenshot");
var stairs = argList.Contains("--stairs");
var (stairsLevel, largest) = Enumerable.Range(0, LevelCatalog.Levels.Length)
    .Select(i => (i, LevelAnalysis.Analyze(LevelCatalog.Levels[i], SceneSettings.StartingRunners, SceneSettings.MostStartingRunners).LargestSquad))
    .MaxBy(x => x.Item2);
if (stairs) runners = largest;

Log.SetSink((level, line) => { if (level != LogLevel.Info) Console.Error.WriteLine(line); });
using var display = VirtualDisplay.HasDisplay ? null : VirtualDisplay.TryStart(out _);
if (argList.IndexOf("--startup") is var su and >= 0)
    return StartupRun.Run(su + 1 < argList.Count && int.TryParse(argList[su + 1], inv, out var starts) ? starts : Arg("--runs") is null ? 5 : runs);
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
    using var world = new World(new RealClock());
    world.Physics.SpreadOverCores = !argList.Contains("--one-core"); // as the game's window does
    GameScenes.Register(world, new MainSceneOptions { LevelIndex = stairs ? stairsLevel : 0, Seed = 1 });
    world.Scenes.LoadNow(GameScenes.MainSceneIndex);
    host.Attach(world);
    var timed = new TimedRenderer(world.Renderer!);
    world.Renderer = timed;
    world.Step();
    var scene = MainScene.Current!;
    // Nothing on the way: gates closed, hazards and enemies gone (a large squad reaches the first ones standing).
    foreach (var door in world.FindComponents<Door>()) door.DisableDoors();
    foreach (var c in world.FindComponents<Collider>())
        if (c.Layer is SceneSettings.ObstacleLayer or SceneSettings.EnemyLayer) c.Enabled = false;
    if (stairs)
    {
        // Straight to the finish.
        scene.Squad.Transform.Position = new System.Numerics.Vector3(0, 0, Ostrand.RoadManager.GetFinishPosition().Z - 4);
    }
    else
    {
        scene.Squad.moveSpeed = scene.Squad.currentMoveSpeed = 0; // the squad runs on the spot: every measured frame draws the same crowd
        scene.Squad.GetComponent<SquadDetection>()!.Enabled = false; // a wide squad would reach the first gate and grow
    }
    scene.Formation.AddInitialRunners(runners - scene.Squad.Transform.ChildCount);
    scene.Hud.StartButton.Press();
    if (Arg("--lod") is { } lod) Camera.Main!.LodDistance = float.Parse(lod, inv);
    if (Arg("--flat") is { } flat) Camera.Main!.FlatDistance = float.Parse(flat, inv);
    if (Arg("--near-budget") is { } nb) Camera.Main!.NearFigureBudget = int.Parse(nb, inv);
    if (Arg("--far-budget") is { } fb) Camera.Main!.FarFigureBudget = int.Parse(fb, inv);
    if (Arg("--flat-budget") is { } cb) Camera.Main!.FlatFigureBudget = int.Parse(cb, inv);
    var warm = Stopwatch.StartNew();
    if (stairs)
    {
        while (!scene.Detection.finishLineDetected && warm.Elapsed.TotalSeconds < 20) world.Step();
        if (!scene.Detection.finishLineDetected) { Console.Error.WriteLine("the squad never reached the finish line"); return 1; }
    }
    else while (warm.Elapsed.TotalSeconds < 1.5) world.Step();
    var watch = Stopwatch.StartNew();
    var frames = 0;
    var allocated = GC.GetAllocatedBytesForCurrentThread();
    var gen0 = GC.CollectionCount(0);
    var gen2 = GC.CollectionCount(2);
    timed.Reset();
    if (stairs)
        while (Ostrand.UIManager.IsGame() && watch.Elapsed.TotalSeconds < 60) { world.Step(); frames++; }
    else
        while (watch.Elapsed.TotalSeconds < seconds) { world.Step(); frames++; }
    allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Math.Max(1, frames);
    var collections = $"{GC.CollectionCount(0) - gen0} collections ({GC.CollectionCount(2) - gen2} full)";
    var split = string.Create(inv, $"render {timed.Milliseconds / Math.Max(1, frames):0.0} ms/frame, the rest {(watch.Elapsed.TotalMilliseconds - timed.Milliseconds) / Math.Max(1, frames):0.0} ms/frame");
    fps.Add(frames / watch.Elapsed.TotalSeconds);
    if (run == 0 && shot is not null) host.Renderer!.CaptureScreen(shot);
    var stats = host.Renderer!.LastFrame;
    var where = stairs ? $"on the stairs of level {stairsLevel + 1} for {watch.Elapsed.TotalSeconds:0.0} s, state {Ostrand.UIManager.gameState}" : $"{scene.Squad.Transform.ChildCount} runners";
    Console.WriteLine(string.Create(inv, $"run {run + 1}: {fps[^1]:0.0} fps, {where}, {stats.Triangles} triangles, {stats.DrawCalls} draw calls, {allocated} B/frame, {collections}; {split}"));
    world.Renderer = null;
    world.InputSource = null;
}
var sorted = fps.OrderBy(x => x).ToList();
Console.WriteLine(string.Create(inv, $"median {sorted[sorted.Count / 2]:0.0} fps with {runners} runners{(stairs ? " in a pyramid on the stairs" : "")} at 540x960"));
UiRenderer.Release();
return 0;

/// <summary>Times the draw pass of each frame apart from the rest of the frame step.</summary>
sealed class TimedRenderer(IFrameRenderer inner) : IFrameRenderer
{
    long ticks;
    public double Milliseconds => ticks * 1000.0 / Stopwatch.Frequency;
    public void Reset() => ticks = 0;

    public void Render(World world)
    {
        var t = Stopwatch.GetTimestamp();
        inner.Render(world);
        ticks += Stopwatch.GetTimestamp() - t;
    }
}
