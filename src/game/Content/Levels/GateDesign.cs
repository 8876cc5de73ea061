namespace Crowdrun.Content;

/// <summary>A gate pair: fixed bonuses, or both drawn when the pair starts.</summary>
public sealed record GateDesign(bool Random, Bonus Left, Bonus Right, float LocalZ)
{
    public static GateDesign Fixed(Bonus left, Bonus right, float localZ) => new(false, left, right, localZ);
    public static GateDesign Drawn(float localZ) => new(true, default, default, localZ);
}
