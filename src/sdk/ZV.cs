/*
 * Forwards to the SDK's singletons on each access and keeps no state of its own, so a platform set
 * during start-up is visible to the next read.
 */
namespace ZelvoSDK;

/// <summary>Static access to the SDK's singletons.</summary>
public static class ZV
{
    public static ZVSDKManager API => ZVSDKManager.Instance;
    /// <summary>The platform implementation; null before start-up.</summary>
    public static ZVSDKBase? SDK => ZVSDKManager.Instance._SDK;
    public static ZVFileBase File => ZVSDKManager.Instance.GetFile();
    public static StoragerManager Storager => StoragerManager.Instance;
    public static ArchivesManager Archives => ArchivesManager.Instance;
    public static DataAnalytics Analytics => DataAnalytics.Instance;
    public static TidewellBI BI => TidewellBI.Instance;
    public static RankManager Rank => RankManager.GetInstance();
    public static GravityEngine Gravity => GravityEngine.Instance;

    /// <summary>
    /// Start-up assigns the platform behind SDK, so call this before relying on that property.
    /// </summary>
    public static void Init() => ZVSDKManager.Instance.Init();
}
