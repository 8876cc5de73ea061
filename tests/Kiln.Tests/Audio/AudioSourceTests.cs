/*
 * Pins down how an AudioSource keeps time and drives its voices. The tests step a TestWorld in
 * fixed frames and compare IsPlaying and Time with hand-computed positions, mostly one frame
 * before and one frame after a clip should end. Where the calls to the audio device matter,
 * BackendOverride is set before playing, to a backend that records them or to one whose voices
 * throw. The source must get its position from its own clock, since neither kind of backend
 * reports one.
 */
using Kiln.Tests.Core;

namespace Kiln.Tests.Audio;

/// <summary>
/// AudioSystemTests is in the same collection and changes the static backend and listener volume,
/// so xUnit must not run the two classes side by side.
/// </summary>
[Collection("Audio")]
public class AudioSourceTests
{
    // 0.125 s frames make every time below exact.
    static TestWorld NewWorld() => new(0.125);

    /// <summary>
    /// At 1000 samples per second the array length is the duration in milliseconds: 0.5 s gives 500
    /// samples. The samples are zero, since only the timing matters.
    /// </summary>
    static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1000);

    static AudioSource NewSource(AudioClip? clip = null)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(0.5f));
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.True(s.IsPlaying);
        // Three frames reach 0.375 s of the 0.5 s clip. The fourth reaches the end, which stops
        // the source and puts Time back to 0.
        w.Run(3);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.375f, s.Time);
        w.Run(1);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    /// <summary>
    /// A clip lasts its length divided by the pitch: 1 s at pitch 2 takes 0.5 s or 4 frames, at
    /// pitch 0.5 it takes 2 s or 16. The test checks the frame before the end and the end itself.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    public void Pitch_changes_how_long_the_clip_lasts(float pitch, float seconds)
    {
        using var w = NewWorld();
        var s = NewSource(Clip(1f));
        s.Pitch = pitch;
        s.Play();
        w.Run((int)(seconds / 0.125f) - 1);
        Assert.True(s.IsPlaying);
        w.Run(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_pitch_mid_play_keeps_the_position()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(1f));
        s.Play();
        w.Run(4);
        // Half a second has played at pitch 1, and that part must not be rescaled, or Time would
        // jump to 1. From here a frame adds 0.25 s, giving 0.75 and then the end.
        s.Pitch = 2f;
        Assert.Equal(0.5f, s.Time);
        w.Run(1);
        Assert.Equal(0.75f, s.Time);
        w.Run(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing_until_stopped()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(0.5f));
        s.Loop = true;
        s.Play();
        // Five frames are 0.625 s, which wraps to 0.125 s into the second pass of the 0.5 s clip.
        w.Run(5);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.125f, s.Time);
        w.RunSeconds(10);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Turning_loop_off_lets_the_current_pass_finish()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(0.5f));
        s.Loop = true;
        s.Play();
        w.Run(5); // 0.125 into the second pass
        s.Loop = false;
        // Two frames bring the second pass to 0.375 s; the third completes it, and with the loop
        // off nothing follows.
        w.Run(2);
        Assert.True(s.IsPlaying);
        w.Run(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(1f));
        s.Play();
        w.Run(2);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // The long wait would finish the clip if time still ran. The position stays at 0.25 s, so
        // 0.75 s or 6 frames remain after UnPause.
        w.RunSeconds(5);
        Assert.Equal(0.25f, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
        w.Run(5);
        Assert.True(s.IsPlaying);
        w.Run(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_restarts_a_playing_clip_and_a_time_set_while_stopped_is_the_start()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(1f));
        s.Play();
        w.Run(6);
        // Play on a playing source starts over from 0 instead of being ignored. After a stop,
        // though, it starts from the Time set by hand: 0.75 s plus one frame gives 0.875 s.
        s.Play();
        Assert.Equal(0f, s.Time);
        s.Stop();
        s.Time = 0.75f;
        s.Play();
        w.Run(1);
        Assert.Equal(0.875f, s.Time);
        w.Run(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void One_shots_play_over_the_main_clip_and_count_as_playing()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(0.25f, "main"));
        s.PlayOneShot(Clip(0.75f, "shot"));
        s.PlayOneShot(Clip(0.5f, "shot2"), 0.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time); // the main clip is not playing
        s.Play();
        // Play must not cut the shots already sounding. The main clip ends after 2 frames, the 0.5
        // s shot after 4 and the 0.75 s shot after 6, and IsPlaying stays true until the last of
        // them is done.
        w.Run(2);
        Assert.True(s.IsPlaying); // main done, shots still going
        w.Run(3);
        Assert.True(s.IsPlaying);
        w.Run(1);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Stop_ends_one_shots_too()
    {
        using var w = NewWorld();
        var s = NewSource();
        s.PlayOneShot(Clip(1f));
        w.Run(1);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Sound_goes_on_while_the_game_time_is_stopped()
    {
        using var w = NewWorld();
        // Audio runs on unscaled frame time. With a scaled clock the four frames would add nothing
        // and the clip would never end.
        w.World.Time.TimeScale = 0;
        var s = NewSource(Clip(0.5f));
        s.Play();
        w.Run(4);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Nothing_plays_without_a_clip_or_while_disabled_and_disabling_stops()
    {
        using var w = NewWorld();
        var s = NewSource();
        s.Play();
        Assert.False(s.IsPlaying);
        s.Clip = Clip(1f);
        s.Enabled = false;
        s.Play();
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        s.Play();
        // Deactivating the object stops the sound at once; no frame is run before the check.
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(1f));
        s.Play();
        s.Clip = Clip(1f, "other");
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_at_start_and_on_each_enable()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(0.25f));
        s.PlayOnAwake = true;
        Assert.False(s.IsPlaying);
        // The flag is set after the component was added, so playback waits for the first frame.
        // Three more frames are enough for the 0.25 s clip to end, and enabling again then starts
        // it without waiting for a frame.
        w.Run(1);
        Assert.True(s.IsPlaying);
        w.Run(3);
        Assert.False(s.IsPlaying);
        s.Enabled = false;
        s.Enabled = true;
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Volume_pitch_and_mute_reach_the_voice_and_are_kept_in_range()
    {
        using var w = NewWorld();
        var backend = new RecordingBackend();
        var s = NewSource(Clip(1f));
        s.BackendOverride = backend;
        s.Volume = 1.7f;
        Assert.Equal(1f, s.Volume);
        s.Volume = 0.6f;
        s.Pitch = 1.1f;
        // Values set before Play reach the voice through Start, later changes straight away
        // without a frame. Volume is clamped to 0 to 1 and pitch to MaxPitch at the top, while a
        // NaN pitch falls back to 1. Mute sends volume 0 to the voice but leaves the source's own
        // volume alone, so 0.6 comes back.
        s.Play();
        var v = backend.Voices.Single();
        Assert.Equal((0.6f, 1.1f), (v.Volume, v.Pitch));
        s.Mute = true;
        Assert.Equal(0f, v.Volume);
        Assert.True(s.IsPlaying); // muted, still playing
        s.Mute = false;
        Assert.Equal(0.6f, v.Volume);
        s.Volume = -0.2f;
        Assert.Equal(0f, s.Volume);
        s.Pitch = 50f;
        Assert.Equal(AudioSource.MaxPitch, v.Pitch);
        s.Pitch = float.NaN;
        Assert.Equal(1f, s.Pitch);
    }

    [Fact]
    public void The_voice_is_told_to_start_pause_resume_and_stop_once_at_the_end()
    {
        using var w = NewWorld();
        var backend = new RecordingBackend();
        var s = NewSource(Clip(0.5f));
        s.BackendOverride = backend;
        s.Play();
        s.Pause();
        s.UnPause();
        w.RunSeconds(2);
        var v = backend.Voices.Single();
        // The whole list is compared, so a second "stop" in the frames after the end would fail.
        // So would a "dispose": unlike a one-shot voice, the main voice is kept when its clip
        // ends.
        Assert.Equal(["start", "pause", "resume", "stop"], v.Calls);
        Assert.False(v.Loop);
    }

    [Fact]
    public void One_shot_voices_are_released_when_they_end_and_scaled_by_the_volume()
    {
        using var w = NewWorld();
        var backend = new RecordingBackend();
        var s = NewSource();
        s.BackendOverride = backend;
        s.Volume = 0.8f;
        s.PlayOneShot(Clip(0.25f), 0.5f);
        var v = backend.Voices.Single();
        // The voice gets the source volume times the shot's own scale: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, v.Volume, 5);
        w.Run(3);
        Assert.True(v.Disposed);
    }

    [Fact]
    public void Destroying_the_source_stops_and_releases_its_voices()
    {
        using var w = NewWorld();
        var backend = new RecordingBackend();
        var s = NewSource(Clip(2f));
        s.BackendOverride = backend;
        s.Play();
        s.PlayOneShot(Clip(2f));
        SceneObject.Destroy(s.SceneObject);
        // Destruction takes effect at the end of a frame, so one has to run before the voices are
        // released.
        w.Run(1);
        Assert.All(backend.Voices, v => Assert.True(v.Disposed));
        Assert.False(s.IsPlaying);
        s.Play(); // a dead source does nothing
        Assert.Single(backend.Voices[0].Calls, "start");
    }

    [Fact]
    public void A_throwing_voice_does_not_break_the_source()
    {
        using var w = NewWorld();
        var s = NewSource(Clip(0.5f));
        s.BackendOverride = new ThrowingBackend();
        // Here the voice throws from Start, and later from its other methods. The source must
        // swallow that and keep its own clock, so the clip still counts as playing and ends on
        // time.
        s.Play();
        s.Volume = 0.3f;
        s.Pause();
        s.UnPause();
        Assert.True(s.IsPlaying);
        w.RunSeconds(1);
        Assert.False(s.IsPlaying);
    }

    sealed class ThrowingBackend : IAudioBackend
    {
        public string Name => "throwing";
        public bool IsAudible => true;
        public IAudioVoice CreateVoice() => new ThrowingVoice();
        public void Dispose() { }
    }

    sealed class ThrowingVoice : IAudioVoice
    {
        public void Start(AudioClip clip, float offsetSeconds, bool loop, float volume, float pitch) => throw new IOException("device gone");
        public void Stop() => throw new IOException("device gone");
        public void Pause() => throw new IOException("device gone");
        public void Resume() => throw new IOException("device gone");
        public void SetVolume(float volume) => throw new IOException("device gone");
        public void SetPitch(float pitch) => throw new IOException("device gone");
        public void Update() => throw new IOException("device gone");
        public void Dispose() => throw new IOException("device gone");
    }
}
