using Kiln;

namespace ZelvoFramework;

/// <summary>The colours of the framework's own templates: white cards, a blue header, green and grey buttons.</summary>
public static class FrameworkLook
{
    public static readonly Color Mask = new(0.03f, 0.04f, 0.1f, 0.6f);
    public static readonly Color Card = Color.White;
    public static readonly Color CardEdge = Color.FromBytes(226, 231, 244);
    public static readonly Color Header = Color.FromBytes(64, 128, 255);
    public static readonly Color Ink = Color.FromBytes(44, 50, 72);
    public static readonly Color Ok = Color.FromBytes(46, 204, 113);
    public static readonly Color Cancel = Color.FromBytes(160, 168, 190);
    public static readonly Color Toast = new(0.08f, 0.09f, 0.14f, 0.9f);
    public static readonly Color LoadingCard = new(0.1f, 0.11f, 0.17f, 0.92f);
    public static readonly Color LoadingDim = new(0.02f, 0.03f, 0.08f, 0.35f);
    public static readonly Color Spinner = Color.FromBytes(120, 190, 255);

    /// <summary>A white rounded card with a soft edge and drop shadow, centred in its parent: every framework and SDK panel starts as one.</summary>
    public static Image CreateCard(string name, Transform parent, System.Numerics.Vector2 size)
    {
        var card = UI.CreateImage(name, parent, Card, 48);
        card.RectTransform.Place(new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, size);
        card.OutlineColor = CardEdge;
        card.OutlineWidth = 4;
        card.ShadowColor = new Color(0, 0, 0, 0.3f);
        card.ShadowOffset = new System.Numerics.Vector2(0, -14);
        card.ShadowSoftness = 26;
        return card;
    }
}
