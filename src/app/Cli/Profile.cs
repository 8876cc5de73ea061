using Kiln;

namespace Crowdrun.Cli;

/// <summary>Opens the save file of the chosen profile and makes it the game's preference store.</summary>
public static class Profile
{
    public static PreferenceStore Open(AppOptions options)
    {
        var dir = options.ProfileDir ?? PreferenceStore.DefaultProfileDir();
        var store = PreferenceStore.Open(Path.GetFullPath(dir));
        if (options.Reset) store.DeleteAll();
        Prefs.Store = store;
        return store;
    }
}
