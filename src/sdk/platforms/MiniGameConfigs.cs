/*
 * Holds the start values for five mini-game hosts, one static class each, and the plain data
 * classes for server and cloud replies. The settings are public static fields that can be changed
 * at run time, so a change is seen by the whole process from then on. ZVSDKManager.ForgetWorld
 * does not itself put them back, so a changed value can outlast a world. The reply classes carry
 * no logic, and their reference fields are null until filled.
 */
namespace ZelvoSDK;

/// <summary>Settings of the WeChat mini-game host; identifiers and keys are per-game settings.</summary>
public static class WeChatConfig
{
    public static string PlatformString = "wx";
    /// <summary>
    /// WeChat and TouTiao keep separate values for iOS and Android, both "1" at the start, while
    /// the other three hosts have a single Platform.
    /// </summary>
    public static string PlatformIos = "1";
    public static string PlatformAndroid = "1";
    public static string UMID = "";
    public static int GameVersion = 1;
    public static string AppID = "";
    public static string Appsecret = "";
    /// <summary>
    /// A flag without an initializer starts as false, here and in the classes below.
    /// </summary>
    public static bool IsArchive;
    public static bool CloudArchive;
    /// <summary>
    /// Starts true here, while the field of the same name in TouTiaoConfig starts false; code that
    /// moves between the hosts can't assume one default.
    /// </summary>
    public static bool IsEnterGameNoData = true;
    public static string BannerId = "", RewardId = "", IntersId = "", MoreGrid = "", MatrixGrid = "", SingleGrid = "";
    /// <summary>Height 300 at the top left; the width is the screen's (0 here means "the screen width").</summary>
    public static Kiln.Rect BannerStyle = new(0, 0, 0, 300);
    public static string CloudEnvId = "";
    public static string GEAccessToken = "", GEAppKey = "";
    public static string ShareLocationMenu = "menu";
    public static string ShareLocationReward = "reward";
    /// <summary>
    /// The capital letter counts: C# compares strings by exact case, so "invite" does not equal
    /// this value, although the two locations above are lower case.
    /// </summary>
    public static string ShareLocationInvite = "Invite";
    public static string ClubImageUrl = "";
    public static bool IsOpenDnSDK;
    public static string DnAppId = "", DnSecretKey = "", DnDataId = "";
}

public static class TouTiaoConfig
{
    public static string PlatformString = "tt";
    public static string PlatformIos = "1";
    public static string PlatformAndroid = "1";
    public static string UMID = "";
    public static int GameVersion = 1;
    public static bool IsEnterGameNoData;
    public static string AppID = "", BannerId = "", RewardId = "", IntersId = "";
    public static Kiln.Rect BannerStyle = new(0, 0, 0, 300);
    /// <summary>
    /// Starts true, as in the Kuaishou, QQ and HuaWei classes; WeChatConfig has no such field.
    /// </summary>
    public static bool NeedOnlineData = true;
    public static string GEAccessToken = "", GEAppKey = "";
}

public static class ZVKSConfig
{
    public static string PlatformString = "kuaishou";
    public static string Platform = "1";
    public static string UMID = "";
    public static int GameVersion = 1;
    public static bool NeedOnlineData = true;
    public static bool IsArchive;
    public static string BannerId = "", RewardId = "", IntersId = "";
    public static string GEAccessToken = "", GEAppKey = "", AppID = "";
}

public static class ZVQQConfig
{
    public static string PlatformString = "qq";
    public static string Platform = "1";
    public static string UMID = "";
    public static int GameVersion = 1;
    public static bool IsArchive;
    public static bool NeedOnlineData = true;
    public static string BannerId = "", RewardId = "", IntersId = "";
    public static string AppID = "";
    /// <summary>
    /// The height is 100 here, against 300 for WeChat and TouTiao.
    /// </summary>
    public static Kiln.Rect BannerStyle = new(0, 0, 0, 100);
}

public static class ZVHuaWeiConfig
{
    public static string PlatformString = "huawei";
    public static string Platform = "1";
    public static string UMID = "";
    public static int GameVersion = 1;
    public static bool NeedOnlineData = true;
    public static bool IsArchive;
    public static string BannerId = "", RewardId = "", IntersId = "";
    public static string GEAccessToken = "", AppID = "";
}

/// <summary>The OPPO mini-game build runs on the base behaviour.</summary>
public class ZVOPPOMG : ZVSDKBase { }

/// <summary>
/// An int field stays 0 when nothing sets it, so a code of 0 alone does not show that a reply
/// carried one.
/// </summary>
public class WxCloudRsult { public int code; public string? data; public string? errMsg; public string? message; }
public class Code2SessionRespon { public int code; public string? msg; public Code2SessionData? data; }
public class Code2SessionData
{
    /// <summary>
    /// The open id has three spellings and the union id two, each a separate field. Setting one
    /// leaves the others null, so a reader has to look at each spelling.
    /// </summary>
    public string? openid, openId, open_id, session_key, unionid, union_id;
    public int errcode;
    public string? errmsg, token;
}
public class GetOpenIDData { public string? openId; }
/// <summary>
/// The id sits one level down and either level may be null, so read it as data?.openId.
/// </summary>
public class GetOpenIDRespon { public GetOpenIDData? data; public int code; public string? msg; }
public class ShareData { public int id; public string? umid, text, imageUrl, location, shareName, combineShareId; }
/// <summary>
/// The list is null until set, which differs from an empty list; check it before looping.
/// </summary>
public class ShareRepon { public int code; public string? msg; public List<ShareData>? data; }
public class InviteDataListRespon { public int code; public string? msg; public List<InviteDataList>? data; }
