using System.Numerics;

namespace Kiln;

/// <summary>
/// A coloured rectangle or a sprite. Without a sprite it is a solid shape with optional rounded corners,
/// outline and soft shadow (the casual panel look); with one it draws the picture tinted by
/// <see cref="Graphic.Color"/>, stretched, nine-sliced or partly filled.
/// </summary>
public class Image : Graphic
{
    float fillAmount = 1;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Which edge (or, radial, which direction: 0 top, 1 right, 2 bottom, 3 left) the fill starts from.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Keeps the sprite's width to height ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>0..1, clamped; used when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0 : MathX.Clamp01(value);
    }

    /// <summary>Corner radius in canvas units for sprite-less images; half the short side makes a pill or a circle.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Outline width in canvas units (0 = none).</summary>
    public float OutlineWidth { get; set; }
    /// <summary>A shadow drawn below the shape; transparent = none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;
    /// <summary>Shadow offset in canvas units (y up: a negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -6);
    /// <summary>Blur of the shadow's edge in canvas units.</summary>
    public float ShadowSoftness { get; set; } = 8;

    /// <summary>Sizes the rectangle to the sprite's pixel size (one pixel per canvas unit).</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || Transform is not RectTransform rt) return;
        rt.SetSize(new Vector2(Sprite.Width, Sprite.Height));
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        if (Transform is not RectTransform rt) return;
        var box = ctx.BoxOf(rt);
        if (box.Size.X <= 0 || box.Size.Y <= 0) return;
        var tint = ctx.Fade(Color);
        var radius = MathF.Min(CornerRadius * box.Scale, MathF.Min(box.Size.X, box.Size.Y) * 0.5f);

        if (ShadowColor.A > 0)
            ctx.FillSoftShape(box.Offset(new Vector2(ShadowOffset.X, -ShadowOffset.Y) * box.Scale), ctx.Fade(ShadowColor), radius, ShadowSoftness * box.Scale);

        if (Sprite is null)
        {
            if (OutlineWidth > 0 && OutlineColor.A > 0)
            {
                // The outline is the full shape; the fill sits inside it.
                var w = MathF.Min(OutlineWidth * box.Scale, MathF.Min(box.Size.X, box.Size.Y) * 0.5f);
                ctx.FillShape(box, ctx.Fade(OutlineColor), radius);
                box = box with { Size = box.Size - new Vector2(2 * w) };
                radius = MathF.Max(0, radius - w);
            }
            if (Type == ImageType.Filled) ctx.FillShapePart(box, tint, radius, FillMethod, FillOrigin, FillClockwise, fillAmount);
            else ctx.FillShape(box, tint, radius);
            return;
        }

        if (PreserveAspect) box = box.FitAspect(Sprite.Width / (float)Sprite.Height);
        switch (Type)
        {
            case ImageType.Sliced when Sprite.HasBorder:
                ctx.DrawSliced(Sprite, box, tint);
                break;
            case ImageType.Filled:
                ctx.DrawSpritePart(Sprite, box, tint, FillMethod, FillOrigin, FillClockwise, fillAmount);
                break;
            default:
                ctx.DrawSprite(Sprite, box, tint);
                break;
        }
    }
}
