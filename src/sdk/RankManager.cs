/*
 * Submits player scores by POST, fetches rankings and province totals by GET, and reports through
 * success and failure callbacks. The submitting methods build a JSON body whose score part comes
 * from Contents, and end in Send, which flattens it to a string map and checks the reply code.
 * GetRank keeps good replies in _cacheData and gives callers copies, re-ranked by RetSortData when
 * a fresh score is passed. City and province live in two fields mirrored in StoragerManager, and
 * GetLocation supplies them when nothing is stored. Callers' callbacks run through Call, Answer or
 * Fail, which log whatever they throw.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// SdkJson matches these public fields to the reply's keys by exact name, so renaming one silently
/// leaves it at its default.
/// </summary>
public class SaveRankArchiveRespon
{
    public string? msg;
    /// <summary>
    /// Only 200 counts as success; an absent or null code reads as 0 and is therefore reported as a
    /// failure.
    /// </summary>
    public int code;
}

public class ResponseData
{
    public string? msg;
    public int code;
    public RankData? data;
}

public class RankData
{
    public RankInfos? userInfo;
    public List<RankInfos>? rankList;
}

public class RankInfos
{
    /// <summary>
    /// The score as text. Score turns it into a number for ordering, and RetSortData writes the
    /// player's new score here in invariant digits.
    /// </summary>
    public string? value;
    public string? openId;
    public string? userName;
    public string? avatar;
    public string? extendField;
    /// <summary>
    /// Position starting at 1. RetSortData renumbers it, and 10000 in userInfo means the player
    /// fell outside the list.
    /// </summary>
    public int rank;
    public string? city;
    public string? province;
    public int provinceUserCount;
    public int provinceValue;
}

public class GetProvinceResponseData
{
    public string? msg;
    public int code;
    /// <summary>
    /// One string holding a bracketed, comma-separated list, which GetLocation splits: index 1 is
    /// used as the province and index 2 as the city.
    /// </summary>
    public string? data;
}

public class ProvinceRankResponse
{
    public string? msg;
    public int code;
    /// <summary>
    /// Values can be null when the reply has a JSON null for a key, so code walking them has to
    /// check.
    /// </summary>
    public Dictionary<string, ProvinceRankData>? data;
}

public class ProvinceRankData
{
    public int virtualSum;
    public int count;
    public int sum;
    public List<ProvinceRankData>? list;
    public int virtualCount;
    /// <summary>
    /// Computed after parsing as count + virtualCount, which overwrites anything the reply sent
    /// under this name; sortSum is filled the same way from sum and virtualSum.
    /// </summary>
    public int sortCount;
    public int sortSum;
}

/// <summary>
/// Scores to the publisher's ranking service and rankings back, cached per ranking identifier. Re-ranking with the
/// player's fresh score works on a copy, so the cache keeps the server's list.
/// </summary>
public sealed class RankManager
{
    public const string SavePath = "mini/archives/saveRankArchive";
    public const string GetPath = "mini/archives/getRankArchive";
    public const string ProvincePath = "mini/archives/getProvinceByIp";
    public const string CityKey = "rank_city";
    public const string ProvinceKey = "rank_province";
    const float LoadingSeconds = 5f;

    static readonly WorldBound<RankManager> instance = new();
    public static RankManager GetInstance() => instance.Get(static () => new RankManager());

    /// <summary>
    /// Empty means not known yet. SetRankWithUserInfo reads storage only while the field is empty,
    /// whereas GetCity and GetProvince read storage again on each call.
    /// </summary>
    string _city = "";
    string _province = "";
    /// <summary>
    /// Keyed by paramId. Entries have a non-null rankList and leave GetRank only as copies, so a
    /// caller changing its answer cannot alter them. Nothing expires: submitting a score leaves an
    /// entry as it is until ClearCache.
    /// </summary>
    readonly Dictionary<int, RankData> _cacheData = [];

    RankManager() { }

    static Dictionary<string, string> Headers() => ZV.SDK?.GetHttpHeader() ?? [];

    // ---- submitting ----------------------------------------------------------------------------

    public void SetRank(string key, object? value, Action? success, Action<string>? failure) =>
        Send(new JsonObject { ["rankContents"] = Contents(key, value) }, success, failure);

    public void SetRank(string key, object? value, string extendField, Action? success, Action<string>? failure) =>
        Send(new JsonObject { ["rankContents"] = Contents(key, value), ["extendField"] = extendField ?? "" }, success, failure);

    public void SetRankWithUserInfo(string key, object? value, Action? success, Action<string>? failure)
    {
        var sdk = ZV.SDK;
        if (sdk is null)
        {
            Fail(failure, "SDK is not started");
            return;
        }
        // The rest runs in the callback, because the name and avatar must be in the body before it
        // is sent.
        sdk.GetUserInfo(p =>
        {
            var body = new JsonObject { ["rankContents"] = Contents(key, value), ["userName"] = p?.nickName ?? "", ["avatar"] = p?.avatarUrl ?? "" };
            if (!SDKConfig.SetRankWithLocation)
            {
                Send(body, success, failure);
                return;
            }
            if (_city.Length == 0) _city = StoragerManager.Instance.GetString(CityKey, "");
            body["city"] = _city;
            if (_province.Length == 0) _province = StoragerManager.Instance.GetString(ProvinceKey, "");
            body["province"] = _province;
            // Both must be known to skip the lookup; if just one is stored, the request is made
            // and both are replaced.
            if (_city.Length > 0 && _province.Length > 0)
            {
                Send(body, success, failure);
                return;
            }
            // A failed lookup goes to the caller's failure callback and the score is not sent. A
            // successful one is stored by SetCity and SetProvince, so later submissions can go out
            // without asking again.
            GetLocation(parts =>
            {
                // A reply with fewer parts names no city or province: the score goes without them.
                if (parts.Length < 3)
                {
                    body.Remove("city");
                    body.Remove("province");
                    Send(body, success, failure);
                    return;
                }
                SetCity(parts[2]);
                SetProvince(parts[1]);
                body["city"] = _city;
                body["province"] = _province;
                Send(body, success, failure);
            }, failure);
        }, (_, text) => Fail(failure, text));
    }

    static string Contents(string key, object? value)
    {
        string json;
        // Key "score" with value 120 gives {"score":120}. A value the serializer cannot handle is
        // written as its invariant-culture text instead, so the submission still goes ahead.
        try { json = new JsonObject { [key ?? ""] = JsonSerializer.SerializeToNode(value, SdkJson.Options) }.ToJsonString(SdkJson.Options); }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            SdkLog.Info("RankManager.SetRank.value " + e.Message);
            json = new JsonObject { [key ?? ""] = Convert.ToString(value, CultureInfo.InvariantCulture) }.ToJsonString(SdkJson.Options);
        }
        return Utility.Ecryption.Base64Encrypt(json);
    }

    void Send(JsonObject body, Action? success, Action<string>? failure)
    {
        var map = new Dictionary<string, string>();
        // Each body value must be a JSON string, since GetValue<string> throws on a number or an
        // object; convert new fields to text before adding them. A null value is sent as empty
        // text.
        foreach (var (k, v) in body) map[k] = v?.GetValue<string>() ?? "";
        GI.Http.Post1(SavePath, map, reply =>
        {
            SaveRankArchiveRespon? r;
            try { r = SdkJson.Parse<SaveRankArchiveRespon>(reply); }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                SdkLog.Info("RankManager.SetRank.error " + e.Message);
                return;
            }
            if (r is null) return;
            if (r.code == 200) Call(success);
            else Fail(failure, "saveRankArchive fail code:" + r.code.ToString(CultureInfo.InvariantCulture));
        }, e => Fail(failure, e), Headers(), 1, 0);
    }

    public void SetCity(string city)
    {
        _city = city ?? "";
        StoragerManager.Instance.SetString(CityKey, _city);
    }

    public void SetProvince(string province)
    {
        _province = province ?? "";
        StoragerManager.Instance.SetString(ProvinceKey, _province);
    }

    // ---- rankings ------------------------------------------------------------------------------

    static string RankQuery(int paramId) =>
        GetPath + "?openId=" + Uri.EscapeDataString(ZV.SDK?.GetOpenId() ?? "") + "&paramId=" + paramId.ToString(CultureInfo.InvariantCulture);

    public void GetRank(int paramId, int selfValue, Action<RankData>? success, Action<string>? failure)
    {
        // A cached ranking is answered before GetRank returns, while a fetched one is answered
        // later from the HTTP callback, so callers must be ready for both orders. A selfValue of
        // -1 asks for the ranking as the server gave it, without re-ranking.
        if (_cacheData.TryGetValue(paramId, out var cached))
        {
            Answer(success, selfValue == -1 ? Copy(cached) : RetSortData(selfValue, cached));
            return;
        }
        ShowLoading();
        GI.Http.Get1(RankQuery(paramId), reply =>
        {
            HideLoading();
            RankData? answer = null;
            try
            {
                var r = SdkJson.Parse<ResponseData>(reply);
                if (r is { code: 200, data: not null })
                {
                    // The list is filled in before the record enters the cache, which keeps the
                    // cached rankList non-null even when the reply has none.
                    r.data.rankList ??= [];
                    _cacheData[paramId] = r.data;
                    answer = selfValue == -1 ? Copy(r.data) : RetSortData(selfValue, r.data);
                }
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                SdkLog.Info("RankManager.GetRank.error " + e.Message);
            }
            // answer stays null for a code other than 200, missing data or a parsing error; in
            // those cases the failure callback receives the raw reply text.
            if (answer is not null) Answer(success, answer);
            else Fail(failure, reply);
        }, e =>
        {
            HideLoading();
            Fail(failure, e);
        }, Headers(), 1, 0);
    }

    /// <summary>
    /// The player's fresh score put into a copy of the ranking and re-ranked (the list keeps its length; a player
    /// pushed out ranks 10000). Scores that are not whole numbers are ordered by their numeric value.
    /// </summary>
    public RankData RetSortData(int selfValue, RankData source)
    {
        var data = Copy(source);
        data.userInfo ??= new RankInfos();
        var list = data.rankList ?? [];
        var self = selfValue.ToString(CultureInfo.InvariantCulture);
        data.userInfo.value = self;
        // The length is taken before the player may be added, because the trim below cuts back to
        // it.
        var n = list.Count;
        var mine = list.FirstOrDefault(r => r.openId == data.userInfo.openId);
        if (mine is not null) mine.value = self;
        else
        {
            // The player is not listed yet, so an entry is built from userInfo. It goes at the
            // end, so on a tie the stable sort leaves the player behind those already listed.
            mine = new RankInfos { openId = data.userInfo.openId, userName = data.userInfo.userName, avatar = data.userInfo.avatar, extendField = data.userInfo.extendField, value = self, rank = 0 };
            list.Add(mine);
        }
        // OrderByDescending is stable: equal scores keep their order.
        var ordered = list.OrderByDescending(r => Score(r.value)).ToList();
        // With scores 50, 40, 30 and an unlisted player at 45, the order becomes 50, 45, 40, 30
        // with ranks 1 to 4; the trim drops 30 and the player ranks 2. At 20 the player is fourth,
        // is trimmed and gets 10000.
        for (var i = 0; i < ordered.Count; i++) ordered[i].rank = i + 1;
        if (ordered.Count > n) ordered.RemoveRange(n, ordered.Count - n);
        // Contains compares references here, as RankInfos defines no equality of its own, so it
        // tells whether this very entry survived the trim.
        data.userInfo.rank = ordered.Contains(mine) ? mine.rank : 10000;
        data.rankList = ordered;
        return data;
    }

    /// <summary>
    /// Missing, unreadable or NaN scores become negative infinity and sort last. "1e3" counts as
    /// 1000, but "1,000" is unreadable because this number style allows no thousands separators.
    /// </summary>
    static double Score(string? value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && !double.IsNaN(v) ? v : double.NegativeInfinity;

    static RankData Copy(RankData d) => new()
    {
        userInfo = d.userInfo is null ? null : Copy(d.userInfo),
        rankList = d.rankList?.Select(Copy).ToList() ?? [],
    };

    /// <summary>
    /// Fields are copied by hand, so a field added to RankInfos must be added here too or it is
    /// lost from every answer GetRank gives.
    /// </summary>
    static RankInfos Copy(RankInfos r) => new()
    {
        value = r.value, openId = r.openId, userName = r.userName, avatar = r.avatar, extendField = r.extendField,
        rank = r.rank, city = r.city, province = r.province, provinceUserCount = r.provinceUserCount, provinceValue = r.provinceValue,
    };

    /// <summary>
    /// Nothing is cached here: each call sends a request, using the same address as GetRank but
    /// reading data as a dictionary.
    /// </summary>
    public void GetProvinceRank(int paramId, Action<Dictionary<string, ProvinceRankData>>? success, Action<string>? failure)
    {
        ShowLoading();
        GI.Http.Get1(RankQuery(paramId), reply =>
        {
            HideLoading();
            Dictionary<string, ProvinceRankData>? data = null;
            string? error = null;
            try
            {
                var r = SdkJson.Parse<ProvinceRankResponse>(reply);
                if (r is { code: 200, data: not null })
                {
                    foreach (var p in r.data.Values)
                    {
                        if (p is null) continue;
                        // A count of 120 with a virtualCount of 30 gives 150. Sums beyond the int
                        // range wrap around instead of throwing. Entries in the nested list are
                        // not computed.
                        p.sortCount = unchecked(p.count + p.virtualCount);
                        p.sortSum = unchecked(p.sum + p.virtualSum);
                    }
                    data = r.data;
                }
                else error = reply;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                error = e.Message ?? "";
            }
            if (data is not null) Answer(success, data);
            else Fail(failure, error ?? reply);
        }, e =>
        {
            HideLoading();
            Fail(failure, e);
        }, Headers(), 1, 0);
    }

    /// <summary>
    /// Null entries are dropped first, since sorting reads sortSum. The new dictionary is filled
    /// from the highest sum down, so the ranking is carried only by the order of insertion.
    /// </summary>
    public void GetProvinceRankSortSum(int paramId, Action<Dictionary<string, ProvinceRankData>>? success, Action<string>? failure) =>
        GetProvinceRank(paramId, d => Answer(success, d.Where(p => p.Value is not null).OrderByDescending(p => p.Value.sortSum).ToDictionary()), failure);

    public void GetProvinceRankSortCount(int paramId, Action<Dictionary<string, ProvinceRankData>>? success, Action<string>? failure) =>
        GetProvinceRank(paramId, d => Answer(success, d.Where(p => p.Value is not null).OrderByDescending(p => p.Value.sortCount).ToDictionary()), failure);

    // ---- location ------------------------------------------------------------------------------

    public void GetLocation(Action<string[]>? success, Action<string>? failure)
    {
        GI.Http.Get1(ProvincePath, reply =>
        {
            string[]? parts = null;
            string? error = null;
            try
            {
                var r = SdkJson.Parse<GetProvinceResponseData>(reply);
                Utility.Debug.Log("GetLocation.data = " + r?.data);
                // "[A,B,C]" becomes the parts A, B and C. Parts are not trimmed and their number
                // is not checked here, so callers test the length before indexing.
                if (r is { code: 200, data: not null }) parts = r.data.Replace("[", "").Replace("]", "").Split(',');
                else error = reply;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
            {
                error = e.Message;
            }
            if (parts is not null) Answer(success, parts);
            else Fail(failure, error ?? reply);
        }, e => Fail(failure, e), Headers(), 1, 0);
    }

    /// <summary>
    /// Passing real as true skips the stored province and asks the server again; the result then
    /// replaces the stored one.
    /// </summary>
    public void GetProvince(Action<string>? success, Action<string>? failure, bool real = false)
    {
        _province = StoragerManager.Instance.GetString(ProvinceKey, "");
        if (!real && _province.Length > 0)
        {
            Answer(success, _province);
            return;
        }
        GetLocation(parts =>
        {
            if (parts.Length < 2) { Fail(failure, "the location names no province"); return; }
            SetProvince(parts[1]);
            Answer(success, _province);
        }, failure);
    }

    public void GetCity(Action<string>? success, Action<string>? failure, bool real = false)
    {
        _city = StoragerManager.Instance.GetString(CityKey, "");
        if (!real && _city.Length > 0)
        {
            Answer(success, _city);
            return;
        }
        GetLocation(parts =>
        {
            if (parts.Length < 3) { Fail(failure, "the location names no city"); return; }
            SetCity(parts[2]);
            Answer(success, _city);
        }, failure);
    }

    // ---- cache ---------------------------------------------------------------------------------

    public void ClearCache() => _cacheData.Clear();
    public void ClearCache(int paramId) => _cacheData.Remove(paramId);
    public bool HasCache(int paramId) => _cacheData.ContainsKey(paramId);

    static void ShowLoading()
    {
        // An exception from the alert is logged and goes no further, so a display failure cannot
        // stop the request that follows.
        try { GI.Alert.ShowLoading(LoadingSeconds); }
        catch (Exception e) { SdkLog.Info("RankManager.ShowLoading.error " + e.Message); }
    }

    static void HideLoading()
    {
        try { GI.Alert.HideLoading(); }
        catch (Exception e) { SdkLog.Info("RankManager.HideLoading.error " + e.Message); }
    }

    static void Call(Action? a)
    {
        try { a?.Invoke(); }
        catch (Exception e) { Kiln.Log.Error("ZVSDK.RankManager.callback.error " + e.GetType().Name + ": " + e.Message); }
    }

    /// <summary>
    /// Exceptions from the callback stop here, so a throwing subscriber cannot break into the HTTP
    /// reply handling or set off the failure callback as well.
    /// </summary>
    static void Answer<T>(Action<T>? a, T value)
    {
        try { a?.Invoke(value); }
        catch (Exception e) { Kiln.Log.Error("ZVSDK.RankManager.callback.error " + e.GetType().Name + ": " + e.Message); }
    }

    static void Fail(Action<string>? a, string? text) => Answer(a, text ?? "");

    internal static void Forget() => instance.Forget();
}
