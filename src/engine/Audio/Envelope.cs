namespace Kiln;

/// <summary>
/// Attack, decay, sustain and release of a note, in seconds (sustain is a level 0..1).
/// The release takes the last <see cref="Release"/> seconds of the note and ends on silence.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A struck note that dies away: percussive blips and plucks.</summary>
    public static Envelope Pluck => new(0.004f, 0.18f, 0.25f, 0.04f);
    /// <summary>Fast in, held, short out: tones that should not click.</summary>
    public static Envelope Organ => new(0.01f, 0.05f, 0.8f, 0.06f);

    /// <summary>Shapes <paramref name="samples"/> in place as one note lasting the whole buffer; returns them.</summary>
    public float[] Apply(float[] samples, int sampleRate)
    {
        var n = samples.Length;
        if (n == 0) return samples;
        var attack = Math.Max(0f, Attack) * sampleRate;
        var decay = Math.Max(0f, Decay) * sampleRate;
        var release = Math.Max(0f, Release) * sampleRate;
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        for (var i = 0; i < n; i++)
        {
            float level;
            if (i < attack) level = i / attack;
            else if (i < attack + decay) level = 1f - (1f - sustain) * ((i - attack) / decay);
            else level = sustain;
            // counted so that the last sample is exactly silent
            var left = n - 1 - i;
            if (left < release) level *= left / release;
            samples[i] *= level;
        }
        return samples;
    }
}
