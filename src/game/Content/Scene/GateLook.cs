using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// Colours the two gates of a pair by what they give (blue adds, green multiplies, red is a poor choice)
/// once their bonuses are known; drawn pairs only know them after their first frame.
/// </summary>
public sealed class GateLook : Component
{
    /// <summary>An add gate below this many runners is shown as the poor choice.</summary>
    public const int SmallAdd = 10;

    public Door? door;
    public MeshRenderer[] leftParts = [];
    public MeshRenderer[] rightParts = [];

    Bonus? shownLeft, shownRight;
    bool ownMaterials;

    public static Color ColorFor(Bonus bonus) => bonus.bonusType switch
    {
        BonusUtils.BonusType.Multiply when bonus.value >= 2 => Palette.GateMultiply,
        BonusUtils.BonusType.Add when bonus.value >= SmallAdd => Palette.GateAdd,
        _ => Palette.GateBad,
    };

    protected override void LateUpdate()
    {
        if (door is null) return;
        if (shownLeft == door.leftBonus && shownRight == door.rightBonus) return;
        if (!ownMaterials)
        {
            // Every pair is a copy of one template: colour copies of its materials, not the shared ones.
            foreach (var r in leftParts.Concat(rightParts)) r.Material = r.Material.Clone();
            ownMaterials = true;
        }
        Paint(leftParts, door.leftDoorText, door.leftBonus);
        Paint(rightParts, door.rightDoorText, door.rightBonus);
        shownLeft = door.leftBonus;
        shownRight = door.rightBonus;
    }

    static void Paint(MeshRenderer[] parts, TextLabel3D? label, Bonus bonus)
    {
        var c = ColorFor(bonus);
        foreach (var r in parts)
        {
            // Glass keeps its see-through alpha; frames take the solid colour.
            var alpha = r.Material.BaseColor.A;
            r.Material.BaseColor = c with { A = alpha };
        }
        if (label is null) return;
        label.Color = Color.White;
        label.OutlineColor = Shade(c, 0.45f);
    }

    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);
}
