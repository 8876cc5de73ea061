using ZelvoSDK;

/// <summary>
/// What a run tells the publisher's online services: level start, win and fail records, and on a win the level
/// reached as the score of the game's ranking. Nothing here may stop the game: the services log their own failures.
/// </summary>
public static class OnlineReports
{
    public const string Mode = "normal";
    /// <summary>The ranking the game submits its highest level to.</summary>
    public const string LevelRankKey = "1";
    public const int LevelRankId = 1;

    static int level;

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

    // Without a started SDK (a bare game scene) there is no publisher layer to report to.
    static void Guard(Action report)
    {
        if (ZV.SDK is null) return;
        try { report(); }
        catch (Exception e) { Kiln.Log.Error("ZV.OnlineReports.error " + e.GetType().Name + ": " + e.Message); }
    }
}
