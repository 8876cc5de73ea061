/*
 * Draws a random gate bonus, formats its label and works out how many runners join. Door uses it
 * for the draw and label when it starts, and for the arithmetic when the squad passes, so a
 * multiply counts the squad at that moment.
 */
using System.Globalization;
using Ostrand;

/// <summary>The gate tables and the bonus arithmetic.</summary>
public static class BonusUtils
{
    public enum BonusType
    {
        /// <summary>
        /// An unset Bonus holds this zero too, so it reads "+0" and adds nobody.
        /// </summary>
        Add = 0,
        Multiply = 1,
    }

    public static readonly int[] addValues = [10, 15, 20, 25, 30, 35, 40, 45, 50, 55, 60, 65, 70, 80, 90, 100];
    public static readonly int[] multiplyValues = [2, 3, 4, 5, 6, 7, 8];

    public static BonusType GetRandomBonusType() => (BonusType)GameRandom.Range(0, 2);

    public static Bonus GetRandomBonus()
    {
        // The type is drawn before the table entry, so the longer add table gets no extra weight.
        var type = GetRandomBonusType();
        var table = type == BonusType.Add ? addValues : multiplyValues;
        return new Bonus(type, table[GameRandom.Range(0, table.Length)]);
    }

    public static string GetBonusString(Bonus bonus)
    {
        var sign = bonus.GetBonusType() == BonusType.Add ? "+" : "x";
        return sign + bonus.GetValue().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>How many runners join: the value for add, (value − 1) × current for multiply.</summary>
    public static int GetRunnersAmountToAdd(int currentRunnersAmount, Bonus bonus) => bonus.GetBonusType() switch
    {
        BonusType.Add => bonus.GetValue(),
        BonusType.Multiply => currentRunnersAmount * bonus.GetValue() - currentRunnersAmount,
        _ => 0,
    };
}
