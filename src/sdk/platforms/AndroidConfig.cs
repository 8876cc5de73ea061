namespace ZelvoSDK;

/// <summary>Settings of the Android platform.</summary>
public static class AndroidConfig
{
    /// <summary>The application's key at the publisher ("umid" header).</summary>
    public static string UMID = "5f3c9a1e7b2d4c6e8a0b1d3f";
    public static int GameVersion = 1;
    public static string Platform = "2";
    public static float IntersTop = 300.0f;
    /// <summary>The SDK's own privacy consent is used (otherwise the native side handles consent).</summary>
    public static bool IsPrivacy;
    /// <summary>The SDK's own real-name verification is used.</summary>
    public static bool IsRealName;
    public static string GEAccessToken = "";
    public static string GEAppKey = "";
}
