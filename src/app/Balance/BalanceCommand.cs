using System.Globalization;
using Crowdrun.Cli;
using Crowdrun.Content;
using Kiln;

namespace Crowdrun.Balance;

/// <summary>
/// <c>--balance FILE</c>: the bot plays every designed level without a window; FILE gets a plot of the squad's
/// size against the distance run, one line per level, and FILE with the extension ".csv" the same numbers.
/// </summary>
public static class BalanceCommand
{
    public const int Seed = 1;

    public static int Run(AppOptions options, TextWriter output)
    {
        var png = Path.GetFullPath(options.BalancePath!);
        var csv = Path.ChangeExtension(png, ".csv");
        // A folder that cannot be made is said before the levels are played, not a minute later.
        if (!MakeFolder(png)) return 1;
        using var profile = Profile.Open(options with { Headless = true });
        var lines = new List<BalanceLine>();
        for (var i = 0; i < LevelCatalog.Levels.Length; i++)
        {
            // Every level from the same fresh progress: no upgrades, no coins.
            profile.Store.DeleteAll();
            var sampler = new SquadSizeSampler();
            var report = HeadlessAutoplay.Run(new HeadlessAutoplay.Settings { LevelIndex = i, Seed = Seed + i, AfterFrame = sampler.AfterFrame })
                .LastOrDefault();
            var line = new BalanceLine(i + 1, LevelCatalog.Levels[i].Name, report?.Outcome ?? RunReport.Unfinished, [.. sampler.Samples]);
            lines.Add(line);
            // The level's world is gone; hand its memory back before the next one, or the process keeps the
            // high-water mark of every level (measured in bench/balance-memory.sh).
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level={line.Level} outcome={line.Outcome} peak={line.Peak} at_finish={line.AtFinish} distance={line.Distance:0}"));
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(png)!);
            BalanceCsv.Write(csv, lines);
            BalancePlot.Write(png, lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Failed(e);
        }
        output.WriteLine($"balance: {png} and {csv}");
        return 0;
    }

    static bool MakeFolder(string png)
    {
        if (Directory.Exists(png))
        {
            Console.Error.WriteLine($"Crowdrun: --balance needs a file name, and {png} is a folder");
            return false;
        }
        try { Directory.CreateDirectory(Path.GetDirectoryName(png)!); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed(e); return false; }
    }

    static int Failed(Exception e)
    {
        Console.Error.WriteLine($"Crowdrun: could not write the balance report ({e.Message})");
        return 1;
    }
}

/// <summary>One level's squad size against distance.</summary>
public sealed record BalanceLine(int Level, string Name, string Outcome, (float distance, int runners)[] Samples)
{
    public int Peak => Samples.Length == 0 ? 0 : Samples.Max(s => s.runners);
    public int AtFinish => Samples.Length == 0 ? 0 : Samples[^1].runners;
    public float Distance => Samples.Length == 0 ? 0 : Samples[^1].distance;
}
