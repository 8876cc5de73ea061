using Crowdrun.Cli;
using Crowdrun.Content;
using Kiln;

namespace Crowdrun.Levels;

/// <summary>
/// <c>--check-levels DIR</c>: every level file of a folder is read and checked, then the bot plays each one on its
/// worst draws (it must win) and once more without steering (it must lose, unless the file is a tutorial).
/// One line per file; exit 1 when any file fails.
/// </summary>
public static class CheckLevelsCommand
{
    public static int Run(AppOptions options, TextWriter output)
    {
        var problems = new List<string>();
        var files = LevelCatalog.LevelFiles(options.CheckLevelsDir!, problems);
        foreach (var p in problems) output.WriteLine(p);
        if (problems.Count > 0) return 1;
        if (files.Length == 0)
        {
            output.WriteLine($"{AppOptions.Printable(options.CheckLevelsDir!)}: no level files (*.json)");
            return 1;
        }
        var failed = 0;
        foreach (var file in files)
        {
            var line = Check(file, options);
            if (!line.ok) failed++;
            output.WriteLine(line.text);
        }
        output.WriteLine(failed == 0 ? $"levels: all {files.Length} sound" : $"levels: {failed} of {files.Length} failed");
        return failed == 0 ? 0 : 1;
    }

    static (bool ok, string text) Check(string file, AppOptions options)
    {
        LevelDesign level;
        try { level = LevelFile.Load(file); }
        catch (LevelFileException e) { return (false, e.Message); }
        var name = AppOptions.Printable(Path.GetFileName(file));
        var steered = Play(level, steer: true, options);
        if (!steered.IsWon) return (false, $"{name}: the bot cannot win it ({steered})");
        var unsteered = Play(level, steer: false, options);
        if (unsteered.IsWon && !level.Tutorial) return (false, $"{name}: a bot that never steers wins it ({unsteered}); mark it \"tutorial\": true if that is meant");
        return (true, $"{name}: sound (the bot won with {steered.RunnersAtFinish} {(steered.RunnersAtFinish == 1 ? "runner" : "runners")} at the finish; without steering it {(unsteered.IsWon ? "won too, a tutorial" : "lost")})");
    }

    static RunReport Play(LevelDesign level, bool steer, AppOptions options)
    {
        using var prefs = Prefs.UseOnThisThread(PreferenceStore.InMemory());
        var settings = new HeadlessAutoplay.Settings { Level = level, WorstDraws = steer, Steer = steer, Crowd = options.Crowd };
        return HeadlessAutoplay.Run(settings).FirstOrDefault() ?? new RunReport(1, RunReport.Unfinished, 0, 0, 0);
    }
}
