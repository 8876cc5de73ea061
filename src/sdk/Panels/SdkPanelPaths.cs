/*
 * Decides which dialog path each compliance panel opens under. The constants are the keys
 * SdkPanelTemplates registers its layouts at; the properties at the end choose one of them through
 * Pick, which reads the SDK setting first and Landscape second. Nothing is cached, so a changed
 * setting or reference resolution counts from the next read.
 */
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>The dialog paths of the compliance panels: the SDK setting when set, else by the reference resolution's orientation (turned to the window's when the framework turns with it).</summary>
public static class SdkPanelPaths
{
    public const string PrivacyLS = "SDKPrefabs/Privacy/PrivacyLSPanel";
    public const string PrivacyP = "SDKPrefabs/Privacy/PrivacyPPanel";
    public const string PrivacyConfirmLS = "SDKPrefabs/Privacy/PrivacyConfirmLSPanel";
    public const string PrivacyConfirmP = "SDKPrefabs/Privacy/PrivacyConfirmPPanel";
    public const string PrivacyDetailLS = "SDKPrefabs/Privacy/PrivacyDetailLSPanel";
    public const string PrivacyDetailP = "SDKPrefabs/Privacy/PrivacyDetailPPanel";
    public const string TermsDetailLS = "SDKPrefabs/Privacy/TermsDetailLSPanel";
    public const string TermsDetailP = "SDKPrefabs/Privacy/TermsDetailPPanel";
    public const string AgeLS = "SDKPrefabs/Age/AgeLSPanel";
    public const string AgeP = "SDKPrefabs/Age/AgePPanel";
    public const string RealNameLS = "SDKPrefabs/RealName/RealNameLSPanel";
    public const string RealNameP = "SDKPrefabs/RealName/RealNamePPanel";

    /// <summary>
    /// Strictly wider than tall: 1920 x 1080 is landscape, while a square 1080 x 1080 falls to
    /// portrait.
    /// </summary>
    public static bool Landscape
    {
        get
        {
            var r = FrameworkConfig.ScreenReference;
            return r.X > r.Y;
        }
    }

    /// <summary>
    /// A non-empty setting wins in both orientations and is returned unchecked. A path outside the
    /// constants above gets no layout from SdkPanelTemplates, so the game has to register a
    /// template there itself.
    /// </summary>
    static string Pick(string setting, string landscape, string portrait) =>
        !string.IsNullOrEmpty(setting) ? setting : Landscape ? landscape : portrait;

    public static string Privacy => Pick(SDKConfig.PrivacyPanel, PrivacyLS, PrivacyP);
    public static string PrivacyConfirm => Pick(SDKConfig.PrivacyConfirmPanel, PrivacyConfirmLS, PrivacyConfirmP);
    public static string PrivacyDetail => Pick(SDKConfig.PrivacyDetailPanel, PrivacyDetailLS, PrivacyDetailP);
    public static string TermsDetail => Pick(SDKConfig.TermsDetailPanel, TermsDetailLS, TermsDetailP);
    public static string Age => Pick(SDKConfig.AgePanel, AgeLS, AgeP);
    public static string RealName => Pick(SDKConfig.RealNamePanel, RealNameLS, RealNameP);
}
