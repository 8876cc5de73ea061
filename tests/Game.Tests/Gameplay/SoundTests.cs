/*
 * Checks which sounds play, in what order, and how the music and sound switches affect them. The
 * harness audio records each start in Played, and the tests compare that record with names from
 * GameSounds, while Audio_Manager.instance tells what is playing at the moment. The instance is
 * static, and tests that reload the main scene read it again afterwards. Both switches store 0 for
 * on and 1 for off.
 */
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class SoundTests
{
    [Fact]
    public void A_won_run_sounds_in_the_order_of_its_events()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.World.InputSource = new SquadBot(game.World) { AutoAdvance = false };
        game.PressStart();
        Assert.True(game.RunUntil(() => UIManager.IsLevelComplete(), 120));
        // The coin sounds come after the level is complete, so the run goes on past the coin
        // flight before the record is read.
        game.RunSeconds(SceneSettings.CoinFlightSeconds + 3);

        var played = game.Audio.Played;
        // Gives the index of the first time a sound was played. A missing sound fails here with
        // the list of what did play, where a bare -1 would sort first and hide the cause.
        int First(string name)
        {
            var i = played.ToList().IndexOf(name);
            Assert.True(i >= 0, $"{name} never played: {string.Join(", ", played.Distinct())}");
            return i;
        }
        string[] order = [GameSounds.Bgm, GameSounds.Play, GameSounds.RunnersAdded, GameSounds.LevelComplete,
            GameSounds.ToneName(1), GameSounds.CoinBag, GameSounds.Coin];
        var at = order.Select(First).ToArray();
        // A list that equals its own sorted copy is already in order, so each sound first played
        // no earlier than the one before it.
        Assert.Equal(at.Order(), at);
        Assert.DoesNotContain(GameSounds.GameOver, played);
        // one tone per row left on a stair, rising
        var tones = played.Where(n => n.StartsWith("Tone", StringComparison.Ordinal)).Select(n => int.Parse(n[4..])).ToArray();
        // The expected tones count 1, 2, 3 and so on, and stay at ToneCount once there are more
        // rows than tones.
        Assert.Equal(Enumerable.Range(1, tones.Length).Select(i => Math.Min(i, GameSounds.ToneCount)), tones);
    }

    [Fact]
    public void A_lost_run_ends_on_a_death_and_the_game_over_sound()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.PressStart();
        game.Scene.FirstRunner.Explode();
        game.Run(2);
        var played = game.Audio.Played;
        // the last death ends the run before the death is announced
        Assert.Equal([GameSounds.Bgm, GameSounds.Play, GameSounds.GameOver, GameSounds.RunnerDied], played.ToArray());
    }

    [Fact]
    public void A_coin_sound_does_not_restart_while_it_still_plays()
    {
        using var game = new GameHarness();
        var audio = Audio_Manager.instance!;
        for (var i = 0; i < 5; i++) audio.PlayCoinSound();
        Assert.Equal(1, game.Played(GameSounds.Coin));
        // Waiting a tenth longer than the clip, plus 0.1 s, makes sure that it has ended before
        // the next request.
        game.RunSeconds(GameSounds.Shared.Get(GameSounds.Coin)!.Length * 1.1f + 0.1f);
        audio.PlayCoinSound();
        Assert.Equal(2, game.Played(GameSounds.Coin));
        // the gate sound has no such check: it restarts
        audio.PlayRunnersAddedSound(3);
        audio.PlayRunnersAddedSound(3);
        Assert.Equal(2, game.Played(GameSounds.RunnersAdded));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    public void Music_plays_at_start_only_when_it_is_on_in_storage(int stored, int bgm)
    {
        using var game = new GameHarness(load: false);
        // The setting is written before the main scene loads, because the music decides at start
        // whether to play.
        game.Store.SetInt("MUSIC", stored);
        game.LoadMain();
        game.Run(2);
        Assert.Equal(bgm, game.Played(GameSounds.Bgm));
        Assert.Equal(stored == 0, MusicsButton.IsMusicOn());
        Assert.Equal(bgm == 1, Audio_Manager.instance!.IsPlaying(GameSounds.Bgm));
    }

    [Fact]
    public void Music_goes_on_across_a_level_reload_instead_of_starting_over()
    {
        using var game = new GameHarness();
        game.RunSeconds(3);
        game.LoadMain();
        game.Run(1);
        var bgm = Audio_Manager.instance!.Find(GameSounds.Bgm)!.Source!;
        Assert.True(bgm.IsPlaying);
        // Three seconds have passed before the reload, so a track that kept going stands near 3;
        // one that started over would be near 0.
        Assert.InRange(bgm.Time, 2.9f, 3.3f);
    }

    [Fact]
    public void The_music_switch_turns_music_off_and_back_on_and_stores_each_choice()
    {
        using var game = new GameHarness();
        game.Scene.Hud.SettingsButton.Press();
        var sw = game.Scene.Hud.Switches;
        var audio = Audio_Manager.instance!;
        Assert.True(audio.IsPlaying(GameSounds.Bgm));
        Assert.Equal(GameTexts.SwitchOn, Caption(sw.MusicButton));

        sw.MusicButton.Press();
        game.Run(1);
        Assert.False(audio.IsPlaying(GameSounds.Bgm));
        Assert.Equal(1, game.Store.GetInt("MUSIC"));
        Assert.Equal(GameTexts.SwitchOff, Caption(sw.MusicButton));

        sw.MusicButton.Press();
        game.Run(1);
        Assert.True(audio.IsPlaying(GameSounds.Bgm));
        Assert.Equal(0, game.Store.GetInt("MUSIC"));
        // The two starts are the one at load and the one from switching back on; switching off
        // adds none.
        Assert.Equal(2, game.Played(GameSounds.Bgm));
        // a sound effect name never starts music, and music never plays through the effect path
        audio.Stop(GameSounds.Bgm);
        audio.Play(GameSounds.Bgm, false);
        Assert.False(audio.IsPlaying(GameSounds.Bgm));
    }

    [Fact]
    public void The_sound_switch_silences_effects_and_stair_tones_but_not_music_and_survives_a_reload()
    {
        using var game = new GameHarness();
        game.Scene.Hud.SettingsButton.Press();
        var sw = game.Scene.Hud.Switches;
        sw.SoundButton.Press();
        Assert.Equal(1, game.Store.GetInt("SOUNDS"));
        Assert.True(Audio_Manager.instance!.soundMute);
        // The log line carries 0 for off, the reverse of the 1 that storage holds.
        Assert.Equal(1, game.LinesContaining("设置声音：0"));
        // The music and earlier sounds are cleared from the record, so the empty check below
        // covers only the calls that follow.
        game.Audio.ClearRecord();

        Audio_Manager.instance.Play(GameSounds.Play, false);
        Audio_Manager.instance.PlayRunnersAddedSound(5);
        game.World.FindComponent<BonusSoundsManager>()!.PlayToneSound(0);
        Assert.Empty(game.Audio.Played);
        Assert.True(Audio_Manager.instance.IsPlaying(GameSounds.Bgm));

        game.LoadMain();
        game.Run(2);
        Assert.False(SoundsButton.IsSoundOn());
        Assert.True(Audio_Manager.instance!.soundMute);
        Assert.Equal(GameTexts.SwitchOff, Caption(game.Scene.Hud.Switches.SoundButton));
        // After the reload the mute shows as a volume of zero on each sound but the music.
        Assert.All(Audio_Manager.instance.sounds.Where(s => s.name != GameSounds.Bgm), s => Assert.Equal(0f, s.Source!.Volume));
    }

    /// <summary>
    /// Indices start at 0 and tones at 1, so index 7 plays tone 8, the last. Index 19 stays at 8,
    /// and -1 is raised to tone 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 8)]
    [InlineData(19, 8)]
    [InlineData(-1, 1)]
    public void Each_stair_plays_the_next_tone_and_rows_past_the_last_repeat_it(int index, int tone)
    {
        using var game = new GameHarness();
        game.Audio.ClearRecord();
        game.World.FindComponent<BonusSoundsManager>()!.PlayToneSound(index);
        Assert.Equal([GameSounds.ToneName(tone)], game.Audio.Played);
    }

    /// <summary>
    /// An unknown name must lead to a log line and not to an exception, which would fail the test
    /// at the call.
    /// </summary>
    [Fact]
    public void Stopping_a_sound_that_does_not_exist_says_so()
    {
        using var game = new GameHarness();
        Audio_Manager.instance!.Stop("Nope");
        Assert.Equal(1, game.LinesContaining("Sound with name Nope doesn't exist!"));
    }

    /// <summary>
    /// Reads the text shown on a button from the Text component on the button's object or below it.
    /// </summary>
    static string Caption(Button b) => b.SceneObject.GetComponentInChildren<Text>()!.Value;
}
