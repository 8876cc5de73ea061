using System.Globalization;
using Kiln;
using ZelvoFramework;

namespace ZelvoSDK;

/// <summary>
/// A clock that follows the publisher's API server: set from "tool/time", then advanced by frame time, and
/// resynchronised every 300 s of frame time. A failed synchronisation falls back to the device clock.
/// </summary>
public sealed class ServerTime
{
    public const float ResyncSeconds = 300f;

    static readonly WorldBound<ServerTime> instance = new();
    public static ServerTime Instance => instance.Get(static () => new ServerTime());

    DateTime _nowTime;
    float _getTimeTime;
    float _fixtime;
    Routine? _request;
    bool _answered;
    List<Action>? _waiting;

    ServerTime()
    {
        _nowTime = SdkClock.LocalNow;
        FrameworkEvent.MonoUpdate += OnUpdate;
        RequestTime();
    }

    /// <summary>Starts the clock (its first use creates it and asks the server).</summary>
    public static void Init()
    {
        SdkLog.Info("ServerTime.Init");
        _ = Instance;
    }

    public DateTime Now() => SDKConfig.UseServerTime ? _nowTime.AddSeconds(Math.Floor(_fixtime)) : SdkClock.LocalNow;

    /// <summary>True once the first time request has ended, with the server's time or with the device fallback.</summary>
    public bool IsAnswered => _answered;

    /// <summary>
    /// Runs the action once <see cref="Now"/> is settled: at once when the first request has ended (or server time is
    /// off), else when it ends (at most its 5 s time-out later), so nothing reads the device clock in its place.
    /// </summary>
    public void WhenAnswered(Action action)
    {
        if (_answered || !SDKConfig.UseServerTime)
        {
            action();
            return;
        }
        (_waiting ??= []).Add(action);
    }

    public void RequestTime()
    {
        // One request at a time: a slow server must not collect a queue of them.
        if (_request is { IsDone: false, IsStopped: false }) return;
        _request = GI.Http.Get1("tool/time", OnReply, _ => Fallback(), null, 1, 5);
    }

    void OnReply(string reply)
    {
        TimeStampData? data;
        try { data = SdkJson.Parse<TimeStampData>(reply); }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            SdkLog.Info("RequestTime.error " + e.Message);
            Fallback();
            return;
        }
        // A 200 without a time would put the clock at 1970: that is a failed synchronisation too.
        if (data is { code: 200, data: > 0 } && TryLocal(data.data, out var time))
        {
            _nowTime = time;
            _fixtime = 0;
            SdkLog.FM("DataAnalytics.RequestTime.suc:" + reply + " Now:" + _nowTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            Answered();
            return;
        }
        if (data is null) SdkLog.Info("RequestTime.error empty reply");
        Fallback();
    }

    static bool TryLocal(long ms, out DateTime time)
    {
        try
        {
            time = Utility.DateTime.TimeStampToTime(ms);
            return true;
        }
        catch (ArgumentOutOfRangeException)
        {
            time = default;
            return false;
        }
    }

    void Fallback()
    {
        _nowTime = SdkClock.LocalNow;
        _fixtime = 0;
        Answered();
    }

    void Answered()
    {
        _answered = true;
        var waiting = _waiting;
        _waiting = null;
        if (waiting is null) return;
        foreach (var action in waiting)
        {
            try { action(); }
            catch (Exception e) { Kiln.Log.Error($"ZVSDK.ServerTime.WhenAnswered.error {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    void OnUpdate()
    {
        var dt = World.CurrentOrNull?.Time.DeltaTime ?? 0f;
        _fixtime += dt;
        _getTimeTime += dt;
        if (_getTimeTime >= ResyncSeconds)
        {
            _getTimeTime = 0;
            RequestTime();
        }
    }

    internal static void Forget()
    {
        if (instance.Value is { } i) FrameworkEvent.MonoUpdate -= i.OnUpdate;
        instance.Forget();
    }
}
