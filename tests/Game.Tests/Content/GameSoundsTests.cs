/*
 * Checks the clips of GameSounds, which are made from code at a given sample rate and looked up by
 * name. The tests measure the samples themselves: length, peak, loudness, the values at the ends
 * and the number of zero crossings. One static bank serves them all, so a clip made for one test
 * is reused by the others.
 */
using Crowdrun.Content;
using Kiln;

namespace Game.Tests.Content;

public class GameSoundsTests
{
    static readonly GameSounds bank = new(22050);

    /// <summary>
    /// The music is left out because its 8 seconds would break the effects' limit of 1.5.
    /// </summary>
    public static TheoryData<string> Effects() => [.. GameSounds.Names.Where(n => n != GameSounds.Bgm)];

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_short_audible_unclipped_and_ends_on_silence(string name)
    {
        var clip = bank.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, 1.5f);
        Assert.InRange(clip.Peak, 0.2f, 0.8f);
        // A clip that stops far from zero ends with an audible click.
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.01f);
        Assert.True(Synth.Rms(clip.Samples) > 0.02f);
    }

    [Fact]
    public void Every_sound_the_game_names_is_in_the_bank()
    {
        string[] named = [GameSoundNames.Play, GameSoundNames.GameOver, GameSoundNames.LevelComplete, GameSoundNames.RunnersAdded,
            GameSoundNames.RunnerDied, GameSoundNames.CoinBag, GameSoundNames.Coin, GameSoundNames.Bgm];
        // The name is passed as the message, so a failure says which sound is missing.
        Assert.All(named, n => Assert.True(bank.Has(n), n));
    }

    [Fact]
    public void Music_loops_without_a_seam()
    {
        var music = bank.Get(GameSounds.Bgm)!;
        Assert.Equal(8f, music.Length, 3);
        // Both ends lie near zero, so the jump from the last sample back to the first makes no
        // click.
        Assert.InRange(Math.Abs(music.Samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(music.Samples[^1]), 0f, 0.01f);
        // it keeps playing all the way through, with no silent gap of a beat
        var beat = bank.SampleRate / 2;
        // A beat is half a second, 11025 samples at this rate, so 8 seconds are checked in 16
        // pieces; an average over the whole clip would hide a gap.
        for (var at = 0; at + beat <= music.SampleCount; at += beat)
            Assert.True(Synth.Rms(music.Samples.Slice(at, beat)) > 0.02f, $"quiet beat at {at}");
    }

    [Fact]
    public void Clips_are_made_once_and_the_same_in_every_bank()
    {
        Assert.Same(bank.Get(GameSounds.Coin), bank.Get(GameSounds.Coin));
        var other = new GameSounds(22050).Get(GameSounds.Coin)!;
        // A second bank must give equal samples, so synthesis can't draw on unseeded random
        // numbers.
        Assert.True(other.Samples.SequenceEqual(bank.Get(GameSounds.Coin)!.Samples));
    }

    [Fact]
    public void Stair_tones_rise()
    {
        // Crossings stand in for pitch: for tones of like length, a higher one changes sign more
        // often.
        var crossings = Enumerable.Range(1, GameSounds.ToneCount)
            .Select(i => CountCrossings(bank.Get(GameSounds.ToneName(i))!.Samples)).ToArray();
        for (var i = 1; i < crossings.Length; i++) Assert.True(crossings[i] > crossings[i - 1]);
    }

    static int CountCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("Tone0")]
    [InlineData("Tone9")]
    [InlineData("Tone01")]
    [InlineData("coin")]
    [InlineData("")]
    public void Unknown_name_gives_null(string name)
    {
        // Names must match exactly: wrong case, a leading zero and tone numbers outside the range
        // are all unknown, and Has must agree with Get.
        Assert.False(bank.Has(name));
        Assert.Null(bank.Get(name));
    }

    [Fact]
    public void Clips_load_from_the_resources_by_path()
    {
        using var w = new TestWorld();
        bank.RegisterResources(w.World.Resources);
        // Loading hands out the bank's own clip, not a copy.
        Assert.Same(bank.Get(GameSounds.LevelComplete), w.World.Resources.Load<AudioClip>("Audio/Level_Complete"));
    }
}
