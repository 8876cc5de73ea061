using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The designed levels, easiest first, read from the level files packaged under "Resources/Levels" (one file a
/// level, in file-name order). From the third on, a hazard stands in the middle of the road early, so a squad
/// that is never steered does not get far. Past the last one the road draws one of them at random. A file that
/// cannot be played is left out with one warning naming the file, the field and the problem; the others play.
/// </summary>
public static class LevelCatalog
{
    public static readonly string PackagedFolder = Path.Combine(ResourceStore.PackagedRoot, "Levels");

    static readonly Lazy<LevelDesign[]> packaged = new(() => LoadFolder(PackagedFolder, out _), LazyThreadSafetyMode.ExecutionAndPublication);

    public static LevelDesign[] Levels => packaged.Value;

    /// <summary>Every level file of a folder, in file-name order; <paramref name="problems"/> gets one line for each left out.</summary>
    public static LevelDesign[] LoadFolder(string folder, out List<string> problems)
    {
        problems = [];
        var levels = new List<LevelDesign>();
        foreach (var file in LevelFiles(folder, problems))
        {
            try { levels.Add(LevelFile.Load(file)); }
            catch (LevelFileException e)
            {
                problems.Add(e.Message);
                Log.Warning($"Level file left out: {e.Message}");
            }
        }
        return [.. levels];
    }

    /// <summary>The level files of a folder in file-name order (a missing folder is one problem, not an exception).</summary>
    public static string[] LevelFiles(string folder, List<string> problems)
    {
        try
        {
            var files = Directory.GetFiles(folder, "*.json");
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            problems.Add($"{folder}: no level folder ({e.Message})");
            Log.Warning($"No level folder at {folder}: {e.Message}");
            return [];
        }
    }
}
