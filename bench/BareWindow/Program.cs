using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// The least a raylib program does to show a frame: the yardstick for the game's start-up (bench/Game.WindowBench
// --startup). Opens a window as the game's does (540x960 unless --size WxH, resizable, 60 fps), draws one frame,
// and prints the time from process start the same way the game logs it.
var width = 540;
var height = 960;
if (Array.IndexOf(args, "--size") is var i and >= 0 && i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h])
{
    width = int.Parse(w, CultureInfo.InvariantCulture);
    height = int.Parse(h, CultureInfo.InvariantCulture);
}
var watch = Stopwatch.StartNew();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("the window did not open");
    return 1;
}
Raylib.SetTargetFPS(60);
var open = watch.Elapsed.TotalSeconds;
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.DrawText("bare window", 20, 20, 20, Color.DarkGray);
Raylib.EndDrawing();
var first = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"bare window: first frame drawn {first:0.000} s after the process started (window open {open:0.000} s)"));
Raylib.CloseWindow();
return 0;
