using Kiln;

/// <summary>A pair of gates across the road; the squad passes one, and the pair closes at once.</summary>
public class Door : Component
{
    public bool randomBonuses;
    public Bonus rightBonus;
    public Bonus leftBonus;
    public Collider[] doorsColliders = [];
    public TextLabel3D? rightDoorText;
    public TextLabel3D? leftDoorText;

    protected override void Start()
    {
        if (randomBonuses) SetRandomBonuses();
        ConfigureBonusTexts();
    }

    public void SetRandomBonuses()
    {
        rightBonus = BonusUtils.GetRandomBonus();
        leftBonus = BonusUtils.GetRandomBonus();
    }

    public void ConfigureBonusTexts()
    {
        if (rightDoorText is not null) rightDoorText.Text = BonusUtils.GetBonusString(rightBonus);
        if (leftDoorText is not null) leftDoorText.Text = BonusUtils.GetBonusString(leftBonus);
    }

    /// <summary>Closes the pair and returns the runners the touched side adds; right is X above 0.</summary>
    public int GetRunnersAmountToAdd(Collider collidedDoor, int currentRunnersAmount)
    {
        DisableDoors();
        var chosen = collidedDoor.Transform.Position.X > 0 ? rightBonus : leftBonus;
        return BonusUtils.GetRunnersAmountToAdd(currentRunnersAmount, chosen);
    }

    public void DisableDoors()
    {
        foreach (var c in doorsColliders)
            if (c.Exists()) c.Enabled = false;
    }
}
