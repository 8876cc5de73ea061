namespace Crowdrun.DevServer;

public static class OnlineData
{
    static readonly string[] Tables = ["analytics_events", "tracker_batches", "tracker_events", "archives", "rank_scores", "subscriptions"];

    /// <summary>Empties what the online services stored: events, batches, archives, scores, subscriptions.</summary>
    public static void ClearOnlineData(this DevServer server)
    {
        foreach (var t in Tables) server.Db.Execute("DELETE FROM " + t);
        ArchiveRoutes.Changed(server);
        server.Location = RankRoutes.DefaultLocation;
    }
}
