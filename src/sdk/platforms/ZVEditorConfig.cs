namespace ZelvoSDK;

/// <summary>Settings of the editor platform, also the base class's defaults.</summary>
public static class ZVEditorConfig
{
    public static string UMID = "wx_7d1e4b9a2c6f3e8d0a5b7c9e";
    public static string OpenId = "oTestCrowdrun0000000000000ab";
    public static string PlatformString = "wx";
    public static int GameVersion = 1;
    public static bool IsEnterGameNoData = true;
    public static string Platform = "1";
    public static bool NeedOnlineData = true;
    public static bool IsPrivacy;
    public static bool IsArchive;
    /// <summary>Height (and place) of the placeholder banner; the width is the screen's at first use.</summary>
    public static Kiln.Rect? BannerStyle;
    public static string AvatarUrl = "http://127.0.0.1:5080/data/avatar/test.png";

    internal static void ResetForTests()
    {
        UMID = "wx_7d1e4b9a2c6f3e8d0a5b7c9e";
        OpenId = "oTestCrowdrun0000000000000ab";
        PlatformString = "wx";
        GameVersion = 1;
        IsEnterGameNoData = true;
        Platform = "1";
        NeedOnlineData = true;
        IsPrivacy = false;
        IsArchive = false;
        BannerStyle = null;
    }
}
