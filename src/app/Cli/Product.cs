using Kiln;

namespace Crowdrun.Cli;

/// <summary>The names the game goes by on the desktop: its window, its log file and its data folder.</summary>
public static class Product
{
    public const string Name = "Crowdrun";
    public const string LogFileName = "crowdrun.log";

    /// <summary>The player's profile when no <c>--profile</c> is given: (XDG_DATA_HOME or local application data)/Crowdrun/default.</summary>
    public static string DefaultProfileDir() => PreferenceStore.DefaultProfileDir(Name);
}
