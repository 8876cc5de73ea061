/*
 * Defines the names and records used to report advertising, sharing and consumption events, and
 * the reply to such uploads. It holds data only: a caller fills a ConsumeOutput with its list of
 * goods, or a CustomData, and other code sends it.
 */
namespace ZelvoSDK;

#pragma warning disable CA1707 // wire names are the enumeration names
/// <summary>
/// The member names are themselves the wire text, so renaming one changes what is reported.
/// </summary>
public enum AdEventType
{
    banner, nativebanner, templatebanner, cross_banner, videospot, gamePortalAd, spot, nativespot, templatespot,
    cross_spot, reward, rewardsplash, splash, nativeSplash, cross_float, cross_exit, many, matrix, single,
}

public enum AdEventAction { request, show, onclick, playEnd }

public enum AdInterType { spot_sys, videospot, matrixspot }

public enum ShareAction { request, show, click }

/// <summary>
/// None is 0 and so the value of an unset field of this type, but ConsumeOutput starts at output
/// instead.
/// </summary>
public enum ConsumeOutputEventType { None, output, cost, transform }

public enum ConsumeOutputAeestType { gold, vit, revive }
#pragma warning restore CA1707

/// <summary>The usual texts of a consumption record's action.</summary>
public static class ConsumeOutputAction
{
    public const string video_get = "video_get";
    public const string get = "get";
    public const string coin_get = "coin_get";
    public const string share_get = "share_get";
    public const string cost = "cost";
}

/// <summary>One consumption or output record, filled by the caller.</summary>
public class ConsumeOutput
{
    /// <summary>
    /// The action is free text, so values outside ConsumeOutputAction also fit. Action, content and
    /// source start as null, while eventCode and pattern start as empty text.
    /// </summary>
    public string? action;
    public List<ConsumeOutputContent>? content;
    public string eventCode = "";
    /// <summary>
    /// A record of spending must set this to cost, or it is reported as output.
    /// </summary>
    public ConsumeOutputEventType eventType = ConsumeOutputEventType.output;
    public int level;
    public int rank;
    public string? source;
    public int status;
    public long timeConsume;
    public string pattern = "";
}

/// <summary>
/// One kind of goods within a record; a record that covers several kinds holds one entry for each.
/// </summary>
public class ConsumeOutputContent
{
    public string? goods;
    public int num;
    public int balance;
}

public class CustomData
{
    public string? action;
    public int bundleId;
    public string? bundleName;
    public int dataVersion;
    public string? eventCode;
    public string? eventName;
    public string? type;
    public string? pattern;
}

/// <summary>The reply of batch, consumption and custom-event uploads.</summary>
public class UpLoadingBackResultInfo
{
    public string? msg;
    public int code;
}
