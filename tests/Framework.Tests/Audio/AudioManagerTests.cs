/*
 * Checks how AudioManager keeps its volumes and switches in Prefs, and how it drives its two
 * sources, one for music and one for effects. Start brings the framework up and hands over the
 * manager, so stored settings a test wants read have to be written before that call. Sounds come
 * from Tone, either passed in directly or registered in World.Resources under a path. World.Run
 * then moves playback on, so that positions can be compared.
 */
using ZelvoFramework;

namespace Framework.Tests.Audio;

[Collection(FrameworkCollection.Name)]
public sealed class AudioManagerTests : FrameworkTest
{
    /// <summary>
    /// The samples are all zero, since only name, length and position matter here: the default 2
    /// seconds make 44,100 samples at 22,050 a second.
    /// </summary>
    static AudioClip Tone(string name, float seconds = 2f) => new(name, new float[(int)(22050 * seconds)], 22050);

    AudioManager Start()
    {
        GI.Init();
        World.Step();
        return GI.Audio!;
    }

    [Fact]
    public void The_first_run_stores_the_defaults()
    {
        var audio = Start();
        Assert.Equal(0.8f, audio.VolumeBGM);
        Assert.Equal(0.8f, audio.VolumeEffect);
        Assert.True(audio.SwitchBGMAudio);
        Assert.True(audio.SwitchEffectAudio);
        Assert.Equal(1, Prefs.GetInt(AudioManager.FirstLaunchKey));
        Assert.Equal(0.8f, Prefs.GetFloat(AudioManager.BgmVolumeKey));
        Assert.Equal(0.8f, Prefs.GetFloat(AudioManager.EffectVolumeKey));
        // Switched on is stored as 0, so the presence of the keys is checked separately from their
        // value.
        Assert.True(Prefs.HasKey(AudioManager.SwitchBGMKey));
        Assert.True(Prefs.HasKey(AudioManager.SwitchEffectAudioKey));
        Assert.Equal(0, Prefs.GetInt(AudioManager.SwitchBGMKey));
        Assert.Equal(0.8f, audio.BackgroundSource!.Volume);
        Assert.False(audio.EffectSource!.PlayOnAwake);
        Assert.Same(World.Scenes.Persistent, audio.SceneObject.Scene);
    }

    [Fact]
    public void A_later_run_reads_the_stored_settings()
    {
        // Marks the first run as done; without it the defaults would be stored and 0.3 would not
        // survive.
        Prefs.SetInt(AudioManager.FirstLaunchKey, 1);
        Prefs.SetFloat(AudioManager.BgmVolumeKey, 0.3f);
        Prefs.SetInt(AudioManager.SwitchBGMKey, 1);
        // The switches are stored inverted: 1 means off and 0 means on.
        Prefs.SetInt(AudioManager.SwitchEffectAudioKey, 1);
        var audio = Start();
        Assert.Equal(0.3f, audio.VolumeBGM);
        Assert.Equal(0f, audio.VolumeEffect); // absent key reads as 0
        Assert.False(audio.SwitchBGMAudio);
        Assert.False(audio.SwitchEffectAudio);
        Assert.False(audio.BackgroundSource!.Enabled);
    }

    /// <summary>
    /// NaN needs its own row because it fails every comparison, so an ordinary clamp would let it
    /// through; it has to end as 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.45f, 0.45f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_clamped_applied_and_stored(float written, float kept)
    {
        var audio = Start();
        audio.VolumeBGM = written;
        audio.VolumeEffect = written;
        Assert.Equal(kept, audio.VolumeBGM);
        Assert.Equal(kept, audio.BackgroundSource!.Volume);
        Assert.Equal(kept, Prefs.GetFloat(AudioManager.BgmVolumeKey));
        Assert.Equal(kept, audio.VolumeEffect);
        Assert.Equal(kept, Prefs.GetFloat(AudioManager.EffectVolumeKey));
    }

    [Fact]
    public void The_same_music_path_twice_starts_once_and_after_a_stop_only_restart_plays_it()
    {
        World.Resources.Register("Music/Theme", Tone("theme", 10));
        var audio = Start();
        var music = audio.BackgroundSource!;

        audio.PlayBGM("Music/Theme", true);
        Assert.True(music.IsPlaying);
        Assert.True(music.Loop);
        World.Run(30);
        var position = music.Time;
        // Playback must be clearly past the start, or the next check could not tell a restart from
        // music left alone.
        Assert.True(position > 0.4f);

        audio.PlayBGM("Music/Theme", true);
        Assert.True(music.Time >= position); // not restarted

        audio.StopBGM();
        // Stopping does not forget the path, so asking for it again counts as a repeat and starts
        // nothing. RestartBGM is the way back.
        audio.PlayBGM("Music/Theme", true);
        Assert.False(music.IsPlaying);
        audio.RestartBGM();
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void A_path_asked_for_after_music_from_a_clip_plays_that_path_again()
    {
        World.Resources.Register("Music/Theme", Tone("theme", 10));
        var audio = Start();
        var music = audio.BackgroundSource!;
        audio.PlayBGM("Music/Theme", true);
        // Music given as a clip has no path. If the old path still counted as current, the next
        // request for the theme would be ignored and the jingle would stay.
        audio.PlayBGM(Tone("jingle"), false);
        Assert.Equal("jingle", music.Clip!.Name);

        audio.PlayBGM("Music/Theme", true);
        Assert.Equal("theme", music.Clip!.Name);
        Assert.True(music.IsPlaying && music.Loop);
        World.Run(30);
        var position = music.Time;
        audio.PlayBGM("Music/Theme", true); // now the one playing: left alone
        Assert.True(music.Time >= position);
    }

    [Fact]
    public void Pause_and_restart_resume_where_the_music_was()
    {
        var audio = Start();
        audio.PlayBGM(Tone("t", 10), false);
        World.Run(30);
        audio.PauseBGM();
        // Taken after the pause; the thirty steps that follow must not move it. The comparison
        // below allows for rounding to two decimals.
        var at = audio.BackgroundSource!.Time;
        World.Run(30);
        audio.RestartBGM();
        Assert.True(audio.BackgroundSource.IsPlaying);
        Assert.Equal(at, audio.BackgroundSource.Time, 2);
    }

    [Fact]
    public void Music_switched_off_stops_and_stores_and_switched_on_plays_again()
    {
        var audio = Start();
        audio.PlayBGM(Tone("t"), true);
        audio.SwitchBGMAudio = false;
        Assert.False(audio.BackgroundSource!.IsPlaying);
        Assert.Equal(1, Prefs.GetInt(AudioManager.SwitchBGMKey));

        // A clip requested while music is off is still taken over silently, so switching on plays
        // "other" and not the clip that was stopped.
        audio.PlayBGM(Tone("other"), true);
        Assert.False(audio.BackgroundSource.IsPlaying);

        audio.SwitchBGMAudio = true;
        World.Step();
        Assert.True(audio.BackgroundSource.IsPlaying);
        Assert.Equal("other", audio.BackgroundSource.Clip!.Name);
        Assert.Equal(0, Prefs.GetInt(AudioManager.SwitchBGMKey));
    }

    [Fact]
    public void Effects_play_at_the_effect_volume_and_a_one_shot_plays_over_them()
    {
        World.Resources.Register("Sfx/Coin", Tone("coin"));
        var audio = Start();
        audio.VolumeEffect = 0.5f;
        audio.Play("Sfx/Coin");
        var fx = audio.EffectSource!;
        Assert.True(fx.IsPlaying);
        Assert.Equal(0.5f, fx.Volume);
        Assert.Equal("coin", fx.Clip!.Name);
        audio.PlayOneShot(Tone("pop"));
        // A one-shot leaves the source's clip alone, whereas Play replaces it, as the swap below
        // shows.
        Assert.Equal("coin", fx.Clip!.Name);
        audio.Play(Tone("swap"));
        Assert.Equal("swap", fx.Clip!.Name);
    }

    [Fact]
    public void With_effects_off_nothing_is_loaded_or_logged()
    {
        var loads = 0;
        // The factory runs only when the clip is really loaded, so the counter reveals a load even
        // if nothing is heard.
        World.Resources.RegisterLazy("Sfx/Lazy", () => { loads++; return Tone("lazy"); });
        var audio = Start();
        audio.SwitchEffectAudio = false;
        Assert.Equal(1, Prefs.GetInt(AudioManager.SwitchEffectAudioKey));
        // Drops the start-up lines, so that the empty log below speaks only for the four calls.
        Logs.Clear();
        audio.Play("Sfx/Lazy");
        audio.PlayOneShot("Sfx/Lazy");
        // The cast picks the clip overload; a bare null would fit the path overload as well.
        audio.Play((AudioClip?)null);
        audio.PlayOneShot((AudioClip?)null);
        Assert.Equal(0, loads);
        Assert.Empty(Logs.Lines);
        Assert.False(audio.EffectSource!.IsPlaying);
    }

    [Fact]
    public void Missing_clips_log_their_messages()
    {
        var audio = Start();
        Logs.Clear();
        audio.Play("Sfx/None");
        audio.PlayOneShot((AudioClip?)null);
        audio.PlayBGM("Music/None", true);
        audio.PlayBGM("Music/None", true); // remembered: not tried again
        audio.Play("");
        // Five calls give exactly three lines, in call order: the repeated music path and the
        // empty effect path are silent.
        Assert.Equal(
            [(LogLevel.Error, "音效[Sfx/None]未找到，请检测"), (LogLevel.Error, "音效_clip为 null，请检测"), (LogLevel.Error, "音效[Music/None]未找到，请检测")],
            Logs.Lines);
        // The path is remembered although its clip was not found, which is what keeps the second
        // request from trying again.
        Assert.Equal("Music/None", audio.lastBGMPath);
    }

    [Fact]
    public void A_second_audio_manager_leaves_the_first_in_place()
    {
        var first = Start();
        // A duplicate must neither take over GI.Audio nor add sources of its own, or two managers
        // would drive the sound.
        var second = new SceneObject("AudioManager").AddComponent<AudioManager>();
        World.Step();
        Assert.Same(first, GI.Audio);
        Assert.Null(second.GetComponent<AudioSource>());
    }
}
