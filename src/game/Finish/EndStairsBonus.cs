using System.Globalization;
using System.Numerics;
using Kiln;
using Ostrand;

/// <summary>The flight of bonus stairs after the finish line, each labelled with its coin multiplier.</summary>
public class EndStairsBonus : Component
{
    public const float StairDepth = 3f;

    public BonusStair? bonusStairTemplate;
    public int stairCount;
    public float stairHeight;
    public float bonusStep;

    protected override void Start() => SpawnStairs();

    public void SpawnStairs()
    {
        if (bonusStairTemplate is null) return;
        var origin = Transform.Position;
        var forward = new Vector3(0, 0, 1);
        var up = new Vector3(0, 1, 0);
        for (var i = 0; i < stairCount; i++)
        {
            var position = origin + (StairDepth * forward + stairHeight * up) * i + 0.5f * stairHeight * up;
            var stair = Instantiation.Copy(bonusStairTemplate, position, Transform);
            var colour = Color.FromHsv(i / (float)stairCount, 0.8f, 0.8f);
            stair.Configure(colour, "x" + FormatMultiplier(bonusStep, i));
        }
    }

    /// <summary>The multiplier printed on stair <paramref name="lineIndex"/>.</summary>
    public float GetBonus(int lineIndex) => 1 + bonusStep * lineIndex;

    /// <summary>1 + step × index exactly as a designer writes it: 0.3 and 3 give "1.9", not "1.9000001".</summary>
    public static string FormatMultiplier(float step, int index) => FormatGeneral(Multiplier(step, index));

    /// <summary>1 + step × index in decimal arithmetic, so no digit is lost to binary fractions.</summary>
    public static decimal Multiplier(float step, int index) => ToDecimal(step) * index + 1m;

    /// <summary>General number format with up to 7 significant digits and no trailing zeros.</summary>
    public static string FormatGeneral(decimal value) => ((double)value).ToString("G7", CultureInfo.InvariantCulture);

    static decimal ToDecimal(float value) => float.IsFinite(value) ? (decimal)value : 0m;
}
