using Kiln;

/// <summary>One stair of the end bonus: its colour and multiplier label.</summary>
public class BonusStair : Component
{
    public Renderer? stairRenderer;
    public TextLabel3D? bonusText;

    public void Configure(Color stairColor, string bonusString)
    {
        if (stairRenderer is not null)
        {
            // Stairs are copies of one template: each needs its own material before it is coloured.
            stairRenderer.Material = stairRenderer.Material.Clone();
            stairRenderer.Material.SetColor("_BaseColor", stairColor);
        }
        if (bonusText is not null) bonusText.Text = bonusString;
    }
}
