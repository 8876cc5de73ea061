using Kiln;

namespace ZelvoFramework;

/// <summary>
/// The application's writable data folder and its read-only packaged data folder. The host sets them at start
/// (the profile folder, the folder beside the executable); until then they follow the preference store.
/// </summary>
public static class AppPaths
{
    static string? persistentDataPath;
    static string? streamingAssetsPath;

    /// <summary>Writable per-profile folder (web image cache, downloaded files).</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultPersistent();
        set => persistentDataPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Read-only data packaged with the application.</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streamingAssetsPath = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
    }

    static string DefaultPersistent()
    {
        var file = Prefs.Store.FilePath;
        return file is not null ? Path.GetDirectoryName(file)! : PreferenceStore.DefaultProfileDir(AppDomain.CurrentDomain.FriendlyName);
    }
}
