using Kiln;

namespace Crowdrun.Cli;

/// <summary>
/// The profile of a run: its folder, its save file (made the game's preference store) and its log file. A headless
/// run without <c>--profile</c> plays on a temporary profile, so tests and scripts never touch the player's saves;
/// it is removed when the run ends.
/// </summary>
public sealed class Profile : IDisposable
{
    Profile(string dir, PreferenceStore store, bool temporary)
    {
        Dir = dir;
        Store = store;
        Temporary = temporary;
    }

    public string Dir { get; }
    public PreferenceStore Store { get; }
    public bool Temporary { get; }

    /// <summary>Opens the profile the options name; the one-line notice of a temporary profile goes to <paramref name="notices"/>.</summary>
    public static Profile Open(AppOptions options, TextWriter? notices = null)
    {
        var temporary = options.Headless && options.ProfileDir is null;
        string dir;
        if (temporary)
        {
            dir = Directory.CreateTempSubdirectory("crowdrun-headless-").FullName;
            (notices ?? Console.Error).WriteLine($"Crowdrun: --headless without --profile plays on a temporary profile ({dir}), removed at exit");
        }
        else dir = Path.GetFullPath(options.ProfileDir ?? Product.DefaultProfileDir());

        Log.OpenFile(dir, Product.LogFileName);
        var store = PreferenceStore.Open(dir);
        if (options.Reset) store.DeleteAll();
        Prefs.Store = store;
        return new Profile(dir, store, temporary);
    }

    public void Dispose()
    {
        if (ReferenceEquals(Prefs.Store, Store)) Prefs.Store = null!;
        Store.Dispose();
        if (Log.File is { } file && Path.GetDirectoryName(file.Path) == Dir) Log.CloseFile();
        if (!Temporary) return;
        try { Directory.Delete(Dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Crowdrun: the temporary profile {Dir} could not be removed ({e.Message})");
        }
    }
}
