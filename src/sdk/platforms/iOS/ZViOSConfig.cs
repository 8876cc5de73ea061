/*
 * Holds the values that ZViOS returns from its getters, as plain static fields. They are read
 * again on each call, so a value assigned at run time counts from the next read.
 */
namespace ZelvoSDK;

/// <summary>Settings of the iOS platform.</summary>
public static class ZViOSConfig
{
    public static string UMID = "8d2e4f6a0c1b3d5e7f9a1c3e";
    public static int GameVersion = 1;
    public static string PlatformString = "appstore";
    public static string Platform = "3";
    public static bool NeedOnlineData = true;
    public static string TopOnId = "";
    public static string TopOnKey = "";
    public static string TopOnBannerId = "";
    public static string TopOnIntersId = "";
    public static string TopOnRewardId = "";
    public static string GEAccessToken = "";
    public static string GEAppKey = "";
    public static bool IsArchieve;
}
