namespace Kiln;

/// <summary>
/// Where a clip is in its playback, worked out from a clock: clip time runs at the pitch, a looping
/// clip wraps and a one-shot ends at its length (after Length / Pitch seconds of the clock).
/// </summary>
internal sealed class PlaybackTimeline
{
    AudioClip? clip;
    double anchorClock, anchorPosition;
    float pitch = 1f;

    public bool Loop { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsStopped => !IsPlaying && !IsPaused;
    public AudioClip? Clip => clip;

    public void Start(AudioClip clip, double position, bool loop, float pitch, double now)
    {
        this.clip = clip;
        Loop = loop;
        this.pitch = pitch;
        anchorPosition = position;
        anchorClock = now;
        IsPlaying = true;
        IsPaused = false;
        Refresh(now);
    }

    public void Stop()
    {
        IsPlaying = IsPaused = false;
        anchorPosition = 0;
    }

    public void Pause(double now)
    {
        if (!Refresh(now)) return;
        anchorPosition = Position(now);
        IsPlaying = false;
        IsPaused = true;
    }

    public void Resume(double now)
    {
        if (!IsPaused) return;
        anchorClock = now;
        IsPaused = false;
        IsPlaying = true;
    }

    public void SetPitch(float value, double now)
    {
        Rebase(now);
        pitch = value;
    }

    public void SetLoop(bool value, double now)
    {
        Rebase(now);
        Loop = value;
    }

    public void Seek(double position, double now)
    {
        anchorPosition = position;
        anchorClock = now;
    }

    /// <summary>Ends a one-shot that has run past its end; true while it plays.</summary>
    public bool Refresh(double now)
    {
        if (IsPlaying && !Loop && Raw(now) >= (clip?.Length ?? 0)) Stop();
        return IsPlaying;
    }

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    public double Position(double now)
    {
        if (clip is null || IsStopped) return 0;
        var raw = Raw(now);
        var length = (double)clip.Length;
        if (length <= 0) return 0;
        if (Loop) return raw % length;
        return Math.Min(raw, length);
    }

    double Raw(double now) => IsPlaying ? anchorPosition + Math.Max(0, now - anchorClock) * pitch : anchorPosition;

    void Rebase(double now)
    {
        if (IsStopped) return;
        anchorPosition = Position(now);
        anchorClock = now;
    }
}
