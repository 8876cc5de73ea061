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
        // A target that cannot be written is said before the levels are played, not a minute later.
        if (!MakeFolder(png) || !Writable(png) || !Writable(csv)) return 1;
        using var profile = Profile.Open(options with { Headless = true });
        var lines = new List<BalanceLine>();
        for (var i = 0; i < LevelCatalog.Levels.Length; i++)
        {
            // Every level from the same fresh progress: no upgrades, no coins.
            profile.Store.DeleteAll();
            var sampler = new SquadSizeSampler();
            var report = HeadlessAutoplay.Run(new HeadlessAutoplay.Settings { LevelIndex = i, Seed = Seed + i, AfterFrame = sampler.AfterFrame })
                .LastOrDefault();
            var line = new BalanceLine(i + 1, LevelCatalog.Levels[i].Name, report?.Outcome ?? RunReport.Unfinished, [.. sampler.Samples])
            {
                Marks = BalanceLine.MarksOf(LevelCatalog.Levels[i]),
            };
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

    /// <summary>
    /// Whether <paramref name="path"/> can take the report: a regular file that opens for writing (left as it is
    /// until the report is written), or a new file the folder accepts (made and removed again).
    /// </summary>
    static bool Writable(string path)
    {
        if (GuardedFile.Refusal(path) is { } why)
        {
            Console.Error.WriteLine($"Crowdrun: --balance cannot write {AppOptions.Printable(path)}: {why}");
            return false;
        }
        try
        {
            using var probe = File.Exists(path)
                ? new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)
                : new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed(e); return false; }
    }

    static int Failed(Exception e)
    {
        Console.Error.WriteLine($"Crowdrun: could not write the balance report ({e.Message})");
        return 1;
    }
}

/// <summary>One level's squad size against distance, and what stands on its road.</summary>
public sealed record BalanceLine(int Level, string Name, string Outcome, (float distance, int runners)[] Samples)
{
    public RoadMark[] Marks { get; init; } = [];
    public int Peak => Samples.Length == 0 ? 0 : Samples.Max(s => s.runners);
    public int AtFinish => Samples.Length == 0 ? 0 : Samples[^1].runners;
    public float Distance => Samples.Length == 0 ? 0 : Samples[^1].distance;

    /// <summary>Runners lost on the way over all the runners the squad ever had (its start and every gain), 0 to 1.</summary>
    public double LostShare
    {
        get
        {
            if (Samples.Length == 0) return 0;
            // Samples are one unit of road apart: a gain and a loss rarely share one.
            int had = Samples[0].runners, lost = 0;
            for (var i = 1; i < Samples.Length; i++)
            {
                var change = Samples[i].runners - Samples[i - 1].runners;
                if (change > 0) had += change;
                else lost -= change;
            }
            return had == 0 ? 0 : (double)lost / had;
        }
    }

    /// <summary>The gates, hazard rows and enemy groups of <paramref name="level"/>, at the distance the squad meets them.</summary>
    public static RoadMark[] MarksOf(LevelDesign level) =>
    [
        .. LevelAnalysis.Events(level).Select(e => new RoadMark(
            e.z - SceneSettings.SquadStartZ,
            e.gate is not null ? RoadMarkKind.Gate : e.row is not null ? RoadMarkKind.Hazard : RoadMarkKind.Enemies)),
    ];
}

public enum RoadMarkKind { Gate, Hazard, Enemies }

/// <summary>Something the squad meets on the road, at a distance from its start.</summary>
public readonly record struct RoadMark(float Distance, RoadMarkKind Kind);
