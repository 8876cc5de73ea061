/*
 * Paints a coin as four filled shapes stacked back to front, all scaled from one diameter and
 * multiplied by the tint.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>The game's gold coin, drawn as interface shapes (the reward's coins in flight).</summary>
public static class CoinLook
{
    public static void Draw(UiDrawContext ctx, UiBox box, Color tint)
    {
        var d = MathF.Min(box.Size.X, box.Size.Y);
        // The shorter side and zero rotation keep the coin round and upright in any box.
        var b = box with { Size = new Vector2(d), Rotation = 0 };
        ctx.FillShape(b, tint * new Color(0.86f, 0.56f, 0.08f), d * 0.5f);
        // With d = 100 the face is 84 wide and shifted by 3, leaving a rim of 5 on one side and 11
        // opposite.
        var face = b with { Size = new Vector2(d * 0.84f), Center = b.Center - new Vector2(0, d * 0.03f) };
        ctx.FillShape(face, tint * new Color(1f, 0.8f, 0.2f), d * 0.42f);
        var inner = b with { Size = new Vector2(d * 0.5f), Center = face.Center };
        ctx.FillShape(inner, tint * new Color(0.98f, 0.68f, 0.12f), d * 0.25f);
        var shine = b with { Size = new Vector2(d * 0.2f, d * 0.12f), Center = face.Center + new Vector2(-d * 0.16f, -d * 0.22f) };
        ctx.FillShape(shine, tint * new Color(1, 1, 0.9f, 0.85f), d * 0.06f);
    }
}
