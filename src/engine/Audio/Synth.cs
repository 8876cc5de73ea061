namespace Kiln;

/// <summary>
/// A small synthesiser for the game's sounds: oscillators, pitch sweeps, noise, envelopes and mixing.
/// Everything is computed here from numbers, so the same call always gives the same samples.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 44100;

    public Synth(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int SamplesFor(float seconds) => float.IsFinite(seconds) && seconds > 0 ? (int)MathF.Round(seconds * SampleRate) : 0;

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteHz(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A steady tone.</summary>
    public float[] Tone(Waveform wave, float hz, float seconds, float amplitude = 0.5f) =>
        Sweep(wave, hz, hz, seconds, amplitude);

    /// <summary>A tone whose pitch glides evenly in musical steps (exponentially) from one frequency to another.</summary>
    public float[] Sweep(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 0.5f)
    {
        var n = SamplesFor(seconds);
        var s = new float[n];
        var exponential = fromHz > 0 && toHz > 0;
        var ratio = exponential ? toHz / fromHz : 1f;
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            s[i] = amplitude * Oscillator(wave, (float)phase);
            var k = n > 1 ? i / (float)(n - 1) : 0f;
            var hz = exponential ? fromHz * MathF.Pow(ratio, k) : fromHz + (toHz - fromHz) * k;
            phase += Math.Max(0f, hz) / SampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>
    /// Seeded white noise; <paramref name="smoothing"/> in [0, 1) darkens it (a one-pole low-pass),
    /// with the level made up so the result stays near <paramref name="amplitude"/>.
    /// </summary>
    public float[] Noise(float seconds, float amplitude = 0.5f, float smoothing = 0f, int seed = 1)
    {
        var n = SamplesFor(seconds);
        var s = new float[n];
        var a = Math.Clamp(smoothing, 0f, 0.995f);
        var makeUp = MathF.Sqrt((1f + a) / (1f - a)); // white noise loses this much level through the filter
        var state = unchecked((uint)seed * 0x9E3779B9u) ^ 0x6A09E667u;
        if (state == 0) state = 1; // xorshift never leaves zero
        float y = 0;
        for (var i = 0; i < n; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            y = a * y + (1f - a) * white;
            s[i] = Math.Clamp(y * makeUp, -1f, 1f) * amplitude;
        }
        return s;
    }

    public float[] Silence(float seconds) => new float[SamplesFor(seconds)];

    /// <summary>Shapes a buffer as one note (in place; returns it).</summary>
    public float[] Shape(float[] samples, Envelope envelope) => envelope.Apply(samples, SampleRate);

    /// <summary>A clip of these samples at this synthesiser's rate.</summary>
    public AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);

    /// <summary>Adds <paramref name="part"/> into <paramref name="track"/> starting at <paramref name="atSeconds"/>; what overhangs is cut.</summary>
    public float[] Place(float[] track, float[] part, float atSeconds)
    {
        var start = SamplesFor(atSeconds);
        for (var i = 0; i < part.Length && start + i < track.Length; i++) track[start + i] += part[i];
        return track;
    }

    // ---- sample arithmetic ----------------------------------------------------------------------

    /// <summary>Sums the parts, all starting together; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var n = 0;
        foreach (var p in parts) n = Math.Max(n, p.Length);
        var s = new float[n];
        foreach (var p in parts)
            for (var i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    /// <summary>The parts one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }
        return s;
    }

    /// <summary>Multiplies every sample (in place; returns the buffer).</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        for (var i = 0; i < samples.Length; i++) samples[i] *= gain;
        return samples;
    }

    /// <summary>Scales so the loudest sample has magnitude <paramref name="peak"/> (in place; silence stays silent).</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        var p = Peak(samples);
        return p > 0 ? Gain(samples, peak / p) : samples;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var p = 0f;
        foreach (var v in samples) p = Math.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Root-mean-square level of a stretch of samples.</summary>
    public static float Rms(ReadOnlySpan<float> samples)
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var v in samples) sum += v * v;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>One cycle of each shape, starting at 0 so a tone begins without a jump.</summary>
    static float Oscillator(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.25f ? 4f * phase : phase < 0.75f ? 2f - 4f * phase : 4f * phase - 4f,
        Waveform.Saw => phase < 0.5f ? 2f * phase : 2f * phase - 2f,
        _ => 0f,
    };
}
