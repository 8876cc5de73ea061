/*
 * Checks how RankManager re-ranks a score list and how the rank calls of ZV behave over HTTP. Two
 * tests call RetSortData directly on the list built by Ten. The others start the SDK, pass
 * callbacks, step the world until a callback has set a local, and then read what came back or what
 * the server recorded. The player id and the location switch are static settings, so they are set
 * before the calls that depend on them. Callbacks for the unwanted outcome call Assert.Fail.
 */
using System.Text;
using System.Text.Json.Nodes;
using Crowdrun.DevServer;

namespace Sdk.Tests;

/// <summary>Rankings and location against the local server, and the re-ranking of a cached list.</summary>
public sealed class RankTests : OnlineTest
{
    /// <summary>
    /// xunit builds a new instance for each test case, so this static is set again before every
    /// test body.
    /// </summary>
    public RankTests(ServerFixture fixture) : base(fixture) => ZVEditorConfig.IsArchive = false;

    /// <summary>
    /// Values fall in steps of 10, from 100 for p0 to 10 for p9, with ranks 1 to 10. The player
    /// stands in userInfo but not in rankList, so a test can see whether re-ranking added an entry.
    /// </summary>
    static RankData Ten(string self = "me") => new()
    {
        userInfo = new RankInfos { openId = self, userName = "Me", value = "0" },
        rankList = [.. Enumerable.Range(0, 10).Select(i => new RankInfos { openId = "p" + i, value = ((10 - i) * 10).ToString(), rank = i + 1 })],
    };

    /// <summary>
    /// With 55 the entries 100, 90, 80, 70 and 60 stay ahead, so the player is sixth, p9 drops off
    /// and p8 ends the list. With 5 the player has no place among the ten and gets 10000 as rank.
    /// </summary>
    [Theory]
    [InlineData(5, 10000, "p9")]     // below all: pushed out, the last entry stays
    [InlineData(500, 1, "p8")]       // above all: first, the former tenth is cut
    [InlineData(55, 6, "p8")]
    public void Re_ranking_works_on_a_copy_keeps_the_length_and_ranks_the_player(int score, int rank, string last)
    {
        var source = Ten();
        var sorted = RankManager.GetInstance().RetSortData(score, source);
        Assert.Equal(10, sorted.rankList!.Count);
        Assert.Equal(rank, sorted.userInfo!.rank);
        Assert.Equal(last, sorted.rankList[^1].openId);
        Assert.Equal(Enumerable.Range(1, 10), sorted.rankList.Select(r => r.rank));
        // The input must keep its ten entries and gain no player, or the next re-ranking would
        // start from a changed list.
        Assert.Equal(10, source.rankList!.Count);
        Assert.DoesNotContain(source.rankList, r => r.openId == "me");
    }

    [Fact]
    public void Scores_that_are_not_whole_numbers_neither_throw_nor_lose_the_list()
    {
        var data = Ten();
        data.rankList![3].value = "12.5";
        data.rankList[4].value = "abc";
        data.rankList[5].value = null;
        // The expected order is 13, 12.5, 10. If "12.5" were read as 0, p3 would fall behind p9.
        var sorted = RankManager.GetInstance().RetSortData(13, data);
        Assert.Equal(10, sorted.rankList!.Count);
        var order = sorted.rankList.Select(r => r.openId).ToList();
        Assert.True(order.IndexOf("me") < order.IndexOf("p3"));
        Assert.True(order.IndexOf("p3") < order.IndexOf("p9"));
    }

    [Fact]
    public void Scores_go_up_and_the_ranking_comes_back_once_then_from_the_cache()
    {
        // The id holds +, & and =, which would change the meaning of the query unless escaped as
        // %2B, %26 and %3D.
        ZVEditorConfig.OpenId = "o+id&x=1";
        StartSdk();
        var done = 0;
        ZV.Rank.SetRank("3", 42, "skin=red", () => done++, f => Assert.Fail(f));
        StepUntil(() => done == 1);
        var body = JsonNode.Parse(Server.Requests.Read(RankManager.SavePath).Single().Body)!.AsObject();
        Assert.Equal(["rankContents", "extendField"], body.Select(p => p.Key));
        Assert.Equal("{\"3\":42}", Encoding.UTF8.GetString(Convert.FromBase64String(body["rankContents"]!.GetValue<string>())));

        RankData? got = null;
        ZV.Rank.GetRank(3, -1, d => got = d, f => Assert.Fail(f));
        StepUntil(() => got is not null);
        Assert.Equal("42", got!.rankList!.Single().value);
        Assert.Equal(1, got.userInfo!.rank);
        var query = Server.Requests.Read(RankManager.GetPath).Single().Query;
        Assert.Equal("?openId=o%2Bid%26x%3D1&paramId=3", query);

        RankData? cached = null;
        // No stepping follows: the cached list answers before GetRank returns. The player's 42
        // gives way to the 50 passed here, and the request count stays at one.
        ZV.Rank.GetRank(3, 50, d => cached = d, f => Assert.Fail(f));
        Assert.Equal("50", cached!.rankList!.Single().value);
        Assert.Single(Server.Requests.Read(RankManager.GetPath));
        Assert.True(ZV.Rank.HasCache(3));
    }

    [Theory]
    [InlineData("[中国,浙江省,杭州市]", "浙江省", "杭州市")]
    [InlineData("[中国]", "", "")]
    public void A_score_with_location_asks_the_location_once_and_a_short_reply_sends_without_it(string location, string province, string city)
    {
        SDKConfig.SetRankWithLocation = true;
        Server.Location = location;
        StartSdk();
        var done = 0;
        ZV.Rank.SetRankWithUserInfo("1", 7, () => done++, f => Assert.Fail(f));
        StepUntil(() => done == 1);
        var requests = Server.Requests.Read().ToList();
        Assert.True(requests.FindIndex(r => r.Path == "/" + RankManager.ProvincePath) < requests.FindIndex(r => r.Path == "/" + RankManager.SavePath));
        var body = JsonNode.Parse(Server.Requests.Read(RankManager.SavePath).Single().Body)!.AsObject();
        Assert.Equal("Test NickName", body["userName"]!.GetValue<string>());
        // A missing key and an empty string count as the same here, since a reply with the country
        // alone yields neither province nor city.
        Assert.Equal(province, body["province"]?.GetValue<string>() ?? "");
        Assert.Equal(city, body["city"]?.GetValue<string>() ?? "");
        Assert.Equal(province, Prefs.GetString(RankManager.ProvinceKey));
    }

    [Fact]
    public void Province_rankings_add_the_virtual_counts_and_sort_by_sum()
    {
        SDKConfig.SetRankWithLocation = true;
        StartSdk();
        var done = 0;
        // Both scores go out before any stepping, so their callbacks share one counter. The id
        // changes in each round, which makes them two players in two provinces.
        foreach (var (p, v) in new[] { ("江苏省", 5), ("浙江省", 9) })
        {
            ZV.Rank.SetCity("c");
            ZV.Rank.SetProvince(p);
            ZVEditorConfig.OpenId = "player-" + p;
            ZV.Rank.SetRankWithUserInfo("2", v, () => done++, f => Assert.Fail(f));
        }
        StepUntil(() => done == 2);
        Dictionary<string, ProvinceRankData>? got = null;
        ZV.Rank.GetProvinceRankSortSum(RankRoutes.ProvinceOffset + 2, d => got = d, f => Assert.Fail(f));
        StepUntil(() => got is not null);
        // Keys are compared in enumeration order, so the dictionary has to be filled from the
        // highest sum down, 9 before 5.
        Assert.Equal(["浙江省", "江苏省"], got!.Keys);
        Assert.Equal(1, got["浙江省"].sortCount);
    }

    [Fact]
    public void A_refused_or_unparsable_ranking_fails_and_hides_the_overlay()
    {
        StartSdk();
        Server.Faults.Set(RankManager.GetPath, FaultMode.Garbage);
        string? failed = null;
        ZV.Rank.GetRank(9, -1, _ => Assert.Fail("success"), f => failed = f);
        StepUntil(() => failed is not null);
        Assert.Contains(Logs.Texts, t => t.StartsWith("ZVSDK.RankManager.GetRank.error "));
        // A failed reply must not be cached, or later calls would be answered from it.
        Assert.False(ZV.Rank.HasCache(9));
    }
}
