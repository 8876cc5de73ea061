using ZelvoSDK;

/// <summary>
/// What a run tells the publisher's online services: level start, win and fail records, advertising records when
/// an interstitial or a rewarded video closes, and on a win the level reached as the score of the game's ranking. Nothing here may stop the game: the services log their own failures.
/// </summary>
public static class OnlineReports
{
    public const string Mode = "normal";
    /// <summary>The ranking the game submits its highest level to.</summary>
    public const string LevelRankKey = "1";
    public const int LevelRankId = 1;

    static int level { get => Ostrand.GameWorldState.Current.reportedLevel; set => Ostrand.GameWorldState.Current.reportedLevel = value; }

    public static void LevelStarted(int playedLevel)
    {
        level = playedLevel;
        Guard(() => DataAnalytics.Instance.GameStart(level, Mode));
    }

    public static void LevelWon() => Guard(() =>
    {
        DataAnalytics.Instance.GameWin(level, Mode);
        ZV.Rank.SetRank(LevelRankKey, level, null, null);
    });

    public static void LevelFailed(float progress) => Guard(() => DataAnalytics.Instance.GameFail(level, Mode, progress));

    /// <summary>An interstitial was seen: a "show" record of the configured interstitial unit.</summary>
    public static void InterstitialClosed() =>
        Guard(() => DataAnalytics.Instance.SendAdEvent(AdEventAction.show, AdEventType.spot, FirstId(ZV.SDK?.GetLoginData()?.adConfig?.spoid)));

    /// <summary>A rewarded video closed: "playEnd" (with its duration) when watched to the end, else "show".</summary>
    public static void RewardClosed(bool watched) =>
        Guard(() => DataAnalytics.Instance.SendAdEvent(watched ? AdEventAction.playEnd : AdEventAction.show, AdEventType.reward,
            FirstId(ZV.SDK?.GetLoginData()?.adConfig?.awardid)));

    static string FirstId(string[]? ids) => ids is { Length: > 0 } ? ids[0] ?? "" : "";

    // Without a started SDK (a bare game scene) there is no publisher layer to report to.
    static void Guard(Action report)
    {
        if (ZV.SDK is null) return;
        try { report(); }
        catch (Exception e) { Kiln.Log.Error("ZV.OnlineReports.error " + e.GetType().Name + ": " + e.Message); }
    }
}
