/*
 * Runs callbacks once after a delay, on the frame loop. AddTimer starts a routine on the scene's
 * instance; at the end of the frame that routine stores an entry, and Update later collects the
 * due entries, removes each and calls it. With no live instance the request is logged and dropped.
 */
using System.Collections;
using Kiln;

namespace Ostrand;

public struct PomodoroStruct
{
    /// <summary>
    /// The due moment on the world clock, not the delay: a delay of 2 stored at time 10 gives 12.
    /// </summary>
    public float timer;
    public Action? onTimerComplete;
}

/// <summary>One-shot timers: <see cref="AddTimer"/> runs a callback once, a number of seconds after the frame ends.</summary>
public class Pomodoro : Component
{
    public static Pomodoro? instance { get => GameWorldState.Current.pomodoro; set => GameWorldState.Current.pomodoro = value; }

    public List<PomodoroStruct> pomodoros = [];
    public List<PomodoroStruct> pomodorosToRemove = [];

    protected override void Awake() => SceneSingleton.Claim(ref GameWorldState.Of(World).pomodoro, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref GameWorldState.Of(World).pomodoro, this);

    public static void AddTimer(float timer, Action callback)
    {
        if (!instance.Exists())
        {
            Log.Warning("ZV.Pomodoro.AddTimer: no Pomodoro in the scene");
            return;
        }
        instance!.StartRoutine(instance.Add(timer, callback));
    }

    IEnumerator Add(float timer, Action callback)
    {
        yield return Wait.EndOfFrame;
        pomodoros.Add(new PomodoroStruct { timer = World.Time.Time + timer, onTimerComplete = callback });
    }

    protected override void Update()
    {
        var now = World.Time.Time;
        foreach (var p in pomodoros)
            if (p.timer <= now) pomodorosToRemove.Add(p);
        // Due entries go through a second list because removing from a list while enumerating it
        // throws. Catching per callback lets the remaining timers still fire.
        foreach (var p in pomodorosToRemove)
        {
            pomodoros.Remove(p);
            try { p.onTimerComplete?.Invoke(); }
            catch (Exception e) { Log.Error("ZV.Pomodoro.timer.error = " + e.Message); }
        }
        pomodorosToRemove.Clear();
    }
}
