/*
 * Holds the advertising unit ids as text arrays, plus one single id, filled by SdkJson under exact
 * field names; absent keys leave null.
 */
namespace ZelvoSDK;

/// <summary>Advertising unit ids of the online configuration.</summary>
public class ADConfig
{
    public string[]? bid;
    public string[]? spoid;
    public string[]? awardid;
    public string[]? nativeid;
    public string[]? nativeBannerid;
    public string[]? nativeplay;
    public string[]? nativeall;
    public string[]? spsid;
    public string[]? template;
    public string[]? boxBanner;
    public string[]? boxPort;
    public string[]? boxDrawer;
    public string? wxVideoId;
}
