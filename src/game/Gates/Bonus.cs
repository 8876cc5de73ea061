/// <summary>The content of one gate: add or multiply, and the number on it.</summary>
public readonly record struct Bonus(BonusUtils.BonusType bonusType, int value)
{
    public BonusUtils.BonusType GetBonusType() => bonusType;
    public int GetValue() => value;
}
