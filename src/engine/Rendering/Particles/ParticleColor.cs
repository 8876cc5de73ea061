namespace Kiln;

/// <summary>The colour a particle is born with: one colour, a random blend between two, or one of a palette.</summary>
public sealed class ParticleColor
{
    readonly Color[] colors;
    readonly bool blend;

    ParticleColor(Color[] colors, bool blend)
    {
        this.colors = colors.Length == 0 ? [Color.White] : colors;
        this.blend = blend && this.colors.Length == 2;
    }

    public ParticleColor(Color color) : this([color], false) { }

    /// <summary>Each particle gets a random point between <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static ParticleColor Between(Color a, Color b) => new([a, b], true);

    /// <summary>Each particle gets one of the colours, picked at random.</summary>
    public static ParticleColor OneOf(params Color[] palette) => new([.. palette], false);

    public static implicit operator ParticleColor(Color color) => new(color);

    public IReadOnlyList<Color> Colors => colors;
    public bool IsBlend => blend;

    public Color Pick(Random random)
    {
        if (blend) return Color.Lerp(colors[0], colors[1], random.NextSingle());
        return colors.Length == 1 ? colors[0] : colors[random.Next(colors.Length)];
    }
}
