/*
 * Tests the Synth building blocks: tones, sweeps, noise, envelopes and buffer helpers. Pitch is
 * measured by counting sign changes, two per cycle, and loudness by peak and RMS. The rate of 8000
 * samples per second turns times into round sample indexes, such as 0.1 s into 800.
 */
namespace Kiln.Tests.Audio;

public class SynthTests
{
    readonly Synth synth = new(8000);

    static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void Tone_has_the_asked_length_peak_and_pitch(Waveform wave)
    {
        var s = synth.Tone(wave, 200, 0.5f, 0.4f);
        Assert.Equal(4000, s.Length);
        Assert.InRange(Synth.Peak(s), 0.39f, 0.4f + 1e-6f);
        // 200 Hz for 0.5 s: 100 cycles, two sign changes each
        Assert.InRange(ZeroCrossings(s), 198, 202);
        // A square wave is at full level from its first sample, so it cannot start at zero.
        if (wave != Waveform.Square) Assert.Equal(0f, s[0], 6); // starts without a jump
    }

    [Fact]
    public void Sweep_rises_in_pitch()
    {
        // The first and last quarter second are compared. A sweep linear in hertz would average
        // 187.5 and 712.5 Hz, a ratio of only 3.8, and fail. Rising by equal ratios gives 8^0.75,
        // about 4.76.
        var s = synth.Sweep(Waveform.Sine, 100, 800, 1f, 0.5f);
        var first = ZeroCrossings(s.AsSpan(0, 2000));
        var last = ZeroCrossings(s.AsSpan(6000, 2000));
        Assert.True(last > first * 4, $"{first} then {last}");
    }

    [Fact]
    public void Envelope_ramps_up_holds_the_sustain_and_ends_on_silence()
    {
        // With an input of ones the output is the envelope itself. Attack and decay take 800
        // samples each, and the release takes the last 2000, so its middle lies about 1000 before
        // the end.
        var s = synth.Shape(Enumerable.Repeat(1f, 8000).ToArray(), new Envelope(0.1f, 0.1f, 0.5f, 0.25f));
        Assert.Equal(0f, s[0]);
        Assert.Equal(0.5f, s[400], 2);           // half-way up the attack
        Assert.Equal(1f, s[800], 2);             // top of the attack
        Assert.Equal(0.75f, s[1200], 2);         // half-way down the decay
        Assert.Equal(0.5f, s[4000], 5);          // sustain
        Assert.Equal(0.25f, s[8000 - 1001], 2);  // half-way through the release
        Assert.Equal(0f, s[^1]);
        Assert.Equal(1f, Synth.Peak(s), 2);
    }

    [Fact]
    public void Noise_is_seeded_bounded_and_darkened_by_smoothing()
    {
        var a = synth.Noise(0.5f, 0.6f, seed: 4);
        Assert.Equal(a, synth.Noise(0.5f, 0.6f, seed: 4));
        Assert.NotEqual(a, synth.Noise(0.5f, 0.6f, seed: 5));
        Assert.InRange(Synth.Peak(a), 0.5f, 0.6f + 1e-6f);
        var dark = synth.Noise(0.5f, 0.6f, smoothing: 0.9f, seed: 4);
        Assert.InRange(Synth.Peak(dark), 0f, 0.6f + 1e-6f);
        Assert.True(ZeroCrossings(dark) < ZeroCrossings(a) / 3);
        // Smoothing alone would make the noise quieter, so the level has to be made up afterwards.
        Assert.True(Synth.Rms(dark) > Synth.Rms(a) * 0.5f, "smoothing keeps the level up");
    }

    [Fact]
    public void Mix_concat_place_and_normalize()
    {
        float[] a = [0.1f, 0.2f, 0.3f], b = [0.5f, 0.5f];
        // Mix adds the overlap and keeps the longer length, so 0.3 passes unchanged.
        Assert.Equal([0.6f, 0.7f, 0.3f], Synth.Mix(a, b));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.5f, 0.5f], Synth.Concat(a, b));
        var track = new float[5];
        synth.Place(track, b, 4 / 8000f); // at sample 4: the second sample overhangs and is cut
        Assert.Equal([0f, 0f, 0f, 0f, 0.5f], track);
        // The peak is the largest absolute value, here 0.3 from the negative sample, so the gain
        // is 3. A silent buffer has no peak to scale by and must come back as zeros, not NaN.
        Assert.Equal(0.9f, Synth.Peak(Synth.Normalize([0.1f, -0.3f, 0.2f], 0.9f)), 6);
        Assert.Equal([0f, 0f], Synth.Normalize([0f, 0f], 0.9f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Empty_or_bad_durations_give_empty_buffers(float seconds)
    {
        Assert.Empty(synth.Tone(Waveform.Sine, 440, seconds));
        Assert.Empty(synth.Noise(seconds));
        // Shape receives an empty buffer here and must cope with having no samples for its stages.
        Assert.Empty(synth.Shape(synth.Silence(seconds), Envelope.Pluck));
    }

    [Fact]
    public void Clip_reports_length_and_peak()
    {
        var clip = synth.Clip("beep", synth.Tone(Waveform.Square, 440, 0.25f, 0.3f));
        Assert.Equal(0.25f, clip.Length, 5);
        Assert.Equal(2000, clip.SampleCount);
        Assert.Equal(0.3f, clip.Peak, 5);
        Assert.Equal(1, clip.Channels);
    }

    [Fact]
    public void Note_numbers_map_to_concert_pitch()
    {
        // Twelve steps double the frequency, so 81 is twice 69. Note 60 lies nine steps below: 440
        // * 2^(-9/12) = 261.626.
        Assert.Equal(440f, Synth.NoteHz(69), 3);
        Assert.Equal(261.626f, Synth.NoteHz(60), 2);
        Assert.Equal(880f, Synth.NoteHz(81), 2);
    }
}
