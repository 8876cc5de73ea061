/*
 * Checks the bonus arithmetic, its labels and the random draw. Fixed cases cover
 * GetRunnersAmountToAdd and GetBonusString, and a long seeded run of GetRandomBonus is counted by
 * type and value against the tables in BonusUtils.
 */
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class BonusTests
{
    /// <summary>
    /// The fourth number is how many runners join, not the new size: 12 at x3 become 36, so 24 are
    /// added. An empty squad gains nobody from multiplying.
    /// </summary>
    [Theory]
    [InlineData(12, BonusUtils.BonusType.Multiply, 3, 24, "x3")]
    [InlineData(12, BonusUtils.BonusType.Add, 25, 25, "+25")]
    [InlineData(1, BonusUtils.BonusType.Multiply, 2, 1, "x2")]
    [InlineData(0, BonusUtils.BonusType.Multiply, 8, 0, "x8")]
    public void A_gate_adds_its_value_or_multiplies_the_squad(int squad, BonusUtils.BonusType type, int value, int added, string label)
    {
        var bonus = new Bonus(type, value);
        Assert.Equal(added, BonusUtils.GetRunnersAmountToAdd(squad, bonus));
        Assert.Equal(label, BonusUtils.GetBonusString(bonus));
    }

    [Fact]
    public void An_unknown_bonus_type_adds_nobody() =>
        Assert.Equal(0, BonusUtils.GetRunnersAmountToAdd(10, new Bonus((BonusUtils.BonusType)7, 5)));

    [Fact]
    public void Random_bonuses_draw_both_types_evenly_and_every_table_value()
    {
        // A fixed seed makes the draws repeatable, so the tolerance bands below cannot fail by
        // chance from one run to the next.
        GameRandom.Seed(1234);
        const int draws = 64000;
        var adds = new Dictionary<int, int>();
        var muls = new Dictionary<int, int>();
        for (var i = 0; i < draws; i++)
        {
            var b = BonusUtils.GetRandomBonus();
            var table = b.GetBonusType() == BonusUtils.BonusType.Add ? adds : muls;
            table[b.GetValue()] = table.GetValueOrDefault(b.GetValue()) + 1;
        }
        Assert.InRange(adds.Values.Sum() / (double)draws, 0.48, 0.52);
        // The keys are distinct, so this also fails if a value stands in the table twice.
        Assert.Equal(BonusUtils.addValues.Order(), adds.Keys.Order());
        Assert.Equal(BonusUtils.multiplyValues.Order(), muls.Keys.Order());
        // 1/32 is one half for the type times 1/16 for the value: about 2000 of the 64000 draws,
        // accepted from 1800 to 2200. The 1/14 below is likewise one half times 1/7.
        Assert.All(adds.Values, n => Assert.InRange(n / (double)draws, 1 / 32.0 * 0.9, 1 / 32.0 * 1.1));
        Assert.All(muls.Values, n => Assert.InRange(n / (double)draws, 1 / 14.0 * 0.9, 1 / 14.0 * 1.1));
        Assert.DoesNotContain(75, BonusUtils.addValues);
    }
}
