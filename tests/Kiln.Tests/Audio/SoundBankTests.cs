/*
 * Checks the clips a SoundBank generates by measuring their samples instead of listening. One
 * static bank serves the tests, so clips made for one test are reused by the next. Length, peak,
 * RMS level and sign changes stand in for short, unclipped, audible and rising.
 */
namespace Kiln.Tests.Audio;

public class SoundBankTests
{
    static readonly SoundBank bank = new(22050);

    public static TheoryData<string> Effects() => [.. SoundBank.Names.Where(n => n != "music_loop")];

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_is_short_audible_unclipped_and_ends_on_silence(string name)
    {
        var clip = bank.Get(name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, 1.5f);
        Assert.InRange(clip.Peak, 0.2f, 0.8f);
        // A last sample far from zero would be heard as a click when the clip stops.
        Assert.InRange(Math.Abs(clip.Samples[^1]), 0f, 0.01f);
        Assert.True(Synth.Rms(clip.Samples) > 0.02f);
    }

    [Fact]
    public void Music_loops_without_a_seam()
    {
        var music = bank.Get("music_loop")!;
        Assert.Equal(8f, music.Length, 3);
        Assert.InRange(Math.Abs(music.Samples[0]), 0f, 0.01f);
        Assert.InRange(Math.Abs(music.Samples[^1]), 0f, 0.01f);
        // it keeps playing all the way through, with no silent gap of a beat
        var beat = bank.SampleRate / 2;
        // At 22050 samples per second a window is 11025 samples or half a second, so the 8 s loop
        // is checked in 16 pieces.
        for (var at = 0; at + beat <= music.SampleCount; at += beat)
            Assert.True(Synth.Rms(music.Samples.Slice(at, beat)) > 0.02f, $"quiet beat at {at}");
    }

    [Fact]
    public void Clips_are_made_once_and_the_same_in_every_bank()
    {
        Assert.Same(bank.Get("coin"), bank.Get("coin"));
        var other = new SoundBank(22050).Get("coin")!;
        // A separate bank must produce identical samples, so generation may not depend on unseeded
        // randomness.
        Assert.True(other.Samples.SequenceEqual(bank.Get("coin")!.Samples));
    }

    [Fact]
    public void Stair_tones_rise()
    {
        // Crossings are counted over the whole clip, so the count depends on its length as well as
        // its pitch.
        var crossings = Enumerable.Range(0, SoundBank.ToneCount)
            .Select(i => CountCrossings(bank.Get($"tone{i}")!.Samples)).ToArray();
        for (var i = 1; i < crossings.Length; i++) Assert.True(crossings[i] > crossings[i - 1]);
    }

    static int CountCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        // Zero counts as positive, so a step from -0.1 through 0 to 0.1 is one crossing, not two.
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// Tone names must match exactly: "tone01" is refused although its digits read as 1, and
    /// "tone8" lies past the last tone.
    /// </summary>
    [Theory]
    [InlineData("nope")]
    [InlineData("tone8")]
    [InlineData("tone01")]
    [InlineData("")]
    public void Unknown_name_gives_null(string name)
    {
        Assert.False(bank.Has(name));
        Assert.Null(bank.Get(name));
    }

    [Fact]
    public void Clips_load_from_the_resources_by_path()
    {
        using var w = new TestWorld();
        bank.RegisterResources(w.World.Resources);
        Assert.Same(bank.Get("win"), w.World.Resources.Load<AudioClip>("Audio/win"));
    }
}
