namespace Kiln;

/// <summary>Moves a damaged database file, with its WAL and shared-memory companions, out of the way.</summary>
internal static class CorruptFileMover
{
    /// <summary>Returns the new path of the main file, or null when it could not be moved.</summary>
    public static string? MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e)
        {
            Log.Error($"PreferenceStore: moving '{path}' aside failed ({e.Message})");
            return null;
        }
        // A WAL left next to a fresh file would be replayed into it, so the companions go too.
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm", "-journal"])
        {
            var companion = path + suffix;
            try
            {
                if (File.Exists(companion)) File.Move(companion, aside + suffix);
            }
            catch (Exception e)
            {
                try { File.Delete(companion); }
                catch { Log.Error($"PreferenceStore: could not remove '{companion}' ({e.Message})"); }
            }
        }
        return aside;
    }
}
