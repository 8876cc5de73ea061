using System.Numerics;

namespace Kiln;

/// <summary>Where an element lands in the window: centre and size in pixels, turn in degrees (clockwise), pixels per canvas unit.</summary>
public readonly record struct UiBox(Vector2 Center, Vector2 Size, float Rotation, float Scale)
{
    /// <summary>The unturned rectangle in window pixels.</summary>
    public Rect Rect => new(Center.X - Size.X * 0.5f, Center.Y - Size.Y * 0.5f, Size.X, Size.Y);

    public bool IsTurned => MathF.Abs(Rotation) > 0.01f;

    public UiBox Offset(Vector2 pixels) => this with { Center = Center + pixels };

    /// <summary>The largest box of the given width/height ratio centred inside this one.</summary>
    public UiBox FitAspect(float aspect)
    {
        if (!(aspect > 0) || Size.Y <= 0) return this;
        var own = Size.X / Size.Y;
        return own > aspect
            ? this with { Size = new Vector2(Size.Y * aspect, Size.Y) }
            : this with { Size = new Vector2(Size.X, Size.X / aspect) };
    }

    public static UiBox FromRect(Rect r, float scale = 1) => new(r.Center, r.Size, 0, scale);
}
