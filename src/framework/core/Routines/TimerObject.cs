/*
 * Counts scaled frame time in Update and calls back when a full duration has built up.
 * TimerManager adds the component and then calls Begin; until something sets _running, Update does
 * nothing. Update and ImmediateStart go through TriggerNow, which counts the trigger, while
 * Restart goes straight to Call.
 */
using Kiln;

namespace ZelvoFramework;

/// <summary>A repeating timer counting scaled frame time; at most one trigger per frame, the surplus carries over.</summary>
public sealed class TimerObject : Component
{
    public object? Custom { get; set; }
    bool _running;
    float _curTime;
    float _allTime;
    int _triggerCount;
    float _duration;
    Action<TimerObject>? _callback;

    public bool IsRunning => _running;
    public float DurationTime => _duration;
    public float CurTime => _curTime;
    public float AllTime => _allTime;
    public int TriggerCount => _triggerCount;

    internal void Begin(Action<TimerObject>? callback, float duration, object? custom)
    {
        Custom = custom;
        _duration = duration;
        _callback = callback;
        _running = true;
        _curTime = 0;
    }

    /// <summary>
    /// Keeps the counters and running state, so a duration shorter than _curTime triggers on the
    /// next running Update.
    /// </summary>
    public void SetData(Action<TimerObject>? callback, float duration, object? custom)
    {
        _callback = callback;
        _duration = duration;
        Custom = custom;
    }

    public void StartTimer()
    {
        _running = true;
        _curTime = 0;
    }

    public void ImmediateStart()
    {
        StartTimer();
        TriggerNow();
    }

    public void Pause() => _running = false;

    public void Continue() => _running = true;

    /// <summary>Clears the counters and calls back at once; that call is not counted as a trigger.</summary>
    public void Restart()
    {
        _allTime = 0;
        _triggerCount = 0;
        _curTime = 0;
        _running = true;
        Call();
    }

    public void Kill()
    {
        _running = false;
        SceneObject.Destroy(this);
    }

    internal void TriggerNow()
    {
        // Counted before the call, so the first callback already reads TriggerCount 1.
        _triggerCount++;
        Call();
    }

    protected override void Update()
    {
        if (!_running) return;
        var dt = World.Time.DeltaTime;
        _curTime += dt;
        _allTime += dt;
        if (_curTime < _duration) return;
        // Subtracting instead of zeroing keeps the average rate: with duration 1, _curTime 0.75
        // and a frame of 0.5, it triggers at 1.25 and leaves 0.25.
        _curTime -= _duration;
        TriggerNow();
    }

    void Call()
    {
        if (_callback is null) return;
        try { _callback(this); }
        catch (Exception e) { Log.Error("ZVFM.TimerObject.callback.error " + e.GetType().Name + ": " + e.Message); }
    }
}
