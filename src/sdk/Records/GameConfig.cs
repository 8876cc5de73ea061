namespace ZelvoSDK;

/// <summary>The online game configuration. Fields this game does not read are parsed and kept all the same.</summary>
public class GameConfig
{
    public string? serverVersoin;
    public string? isOpenVideo;
    /// <summary>"100" = every player tracks levels; another number = the percentage of installs that do.</summary>
    public string? trackNum;
    /// <summary>The publication licence line of the loading scene.</summary>
    public string? isbn;
    public string? spots;
    public bool ad_track_log;
    /// <summary>1 = no privacy consent needed.</summary>
    public int isprotocol;
    public int ad_offer;
    public int ad_icon;
    public int otherspot;
    /// <summary>True = real-name verification required.</summary>
    public bool isVerified;
    public SpotOnlineData? ad_interval;
    public ClassAscribeto? ascribeto;
    public Dictionary<string, string>? gameCustom;
    public VideoErrorEvent? videoErrorEvent;
    public GameStartSpot? gameStartSpot;
    public OpSpotNew? opSpotNew;
    public string? isGameData;
    public int onFileIntervalTime;
    public string? spot_Interval;
    /// <summary>Index into the base's age ratings (0, 8, 12, 16).</summary>
    public int AgeAppropriate;
    public int isAgeApp;
    public int zelvo_reportFlag;
    public int refreshBannerTime = 30;
    public string? startGameADTime;
    public startGameADTime? startGameADTime_new;
    public int isvideo_openAD;
    public UserAdRule? user_ad_rule;
}
