using System.Diagnostics;
using System.Globalization;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Bench;

/// <summary>
/// Level reload as a player meets it: a run is on, the retry button is pressed, and the frames until the new
/// scene has run its first frame are timed (the old scene torn down, the new one built and started).
/// `-- --reload [--times 20]`
/// </summary>
public static class ReloadRun
{
    public static void Run(IReadOnlyList<string> args)
    {
        var inv = CultureInfo.InvariantCulture;
        var times = 20;
        for (var i = 0; i < args.Count - 1; i++)
            if (args[i] == "--times") times = int.Parse(args[i + 1], inv);
        Log.SetSink((_, _) => { });
        using var world = new World(new FixedStepClock(1.0 / 60));
        GameScenes.Register(world, new MainSceneOptions { LevelIndex = 0, Seed = 1 });
        world.Scenes.LoadNow(GameScenes.MainSceneIndex);
        var ms = new List<double>();
        for (var n = 0; n < times + 2; n++)
        {
            world.Run(2);
            MainScene.Current!.Hud.StartButton.Press();
            world.Run(30);
            var old = MainScene.Current;
            var t = Stopwatch.GetTimestamp();
            UIManager.instance!.RetryButtonCallback();
            world.Run(2); // the frame that applies the load, and the new scene's first frame
            var elapsed = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (ReferenceEquals(MainScene.Current, old)) throw new InvalidOperationException("the scene was not reloaded");
            if (n >= 2) ms.Add(elapsed); // the first reloads warm the code paths up
        }
        ms.Sort();
        Console.WriteLine(string.Create(inv, $"reload: median {ms[ms.Count / 2]:0.0} ms, best {ms[0]:0.0} ms, worst {ms[^1]:0.0} ms over {ms.Count} retries"));
    }
}
