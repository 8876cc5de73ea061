/*
 * Keeps process-wide settings as plain static fields, which other SDK classes read directly at the
 * moment of use. An assignment raises no event and gets no validation, so a later change affects
 * only the reads that follow it.
 */
namespace ZelvoSDK;

/// <summary>The SDK's settings; the game may change them before <see cref="ZVSDKManager.Init"/>.</summary>
public static class SDKConfig
{
    public static string Version = "1.0.9";
    public static string GameName = "";
    public static bool IsFreeReward;
    public static bool EnableBanner = true;
    public static bool EnableInterAd = true;
    public static string AgePanel = "";
    public static string RealNamePanel = "";
    public static string PrivacyPanel = "";
    public static string PrivacyConfirmPanel = "";
    public static string PrivacyDetailPanel = "";
    public static string TermsDetailPanel = "";
    /// <summary>
    /// Forms a folder in the picture addresses that TermsDetailPanel.Address builds, so it must
    /// match the folder name on the data server.
    /// </summary>
    public static string CompanyName = "zelvo";
    public static bool AddEditorComponent;
    public static bool IsLog = true;
    public static bool IsAbroad;
    public static bool UseServerTime = true;
    public static int ArchivesMaxTime = 300;
    public static bool ArchivesAddPrefix;
    public static int ArchivesChannel = 2;
    public static float ShareSucTime = 5.0f;
    public static float ShareFailTime = 2.0f;
    /// <summary>
    /// When true, RankManager.SetRankWithUserInfo adds city and province to the score, which may
    /// cost an extra location request.
    /// </summary>
    public static bool SetRankWithLocation;
    public static string CustomPrivacy = "";
    public static string CDNPath = "";
    /// <summary>The BI tracking server's base address (no trailing "/"), the app's id there and its signing key; empty key = no tracking.</summary>
    public static string BIApiUrl = "http://127.0.0.1:5080";
    public static string BIAppId = "";
    public static string BIAppKey = "";

    /// <summary>
    /// Repeats the initial values by hand. A new setting or a changed default must be entered here
    /// as well, or a value set by one test carries over into the next.
    /// </summary>
    internal static void ResetForTests()
    {
        Version = "1.0.9";
        GameName = "";
        IsFreeReward = false;
        EnableBanner = EnableInterAd = true;
        AgePanel = RealNamePanel = PrivacyPanel = PrivacyConfirmPanel = PrivacyDetailPanel = TermsDetailPanel = "";
        CompanyName = "zelvo";
        AddEditorComponent = false;
        IsLog = true;
        IsAbroad = false;
        UseServerTime = true;
        ArchivesMaxTime = 300;
        ArchivesAddPrefix = false;
        ArchivesChannel = 2;
        ShareSucTime = 5.0f;
        ShareFailTime = 2.0f;
        SetRankWithLocation = false;
        CustomPrivacy = CDNPath = "";
        BIApiUrl = "http://127.0.0.1:5080";
        BIAppId = BIAppKey = "";
    }
}
