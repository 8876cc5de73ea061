namespace Kiln;

/// <summary>
/// Which of its two layouts a screen gets: landscape when it is clearly wider than tall, portrait otherwise
/// (a square window keeps the portrait layout, whose column fits it whole).
/// </summary>
public static class ScreenShape
{
    /// <summary>Width over height from which a screen is laid out as landscape.</summary>
    public const float LandscapeRatio = 1.4f;

    public static bool IsLandscape(float width, float height) => height > 0 && width >= height * LandscapeRatio;

    public static bool IsLandscape(DeviceInfo device) => IsLandscape(device.ScreenWidth, device.ScreenHeight);

    /// <summary>A reference size turned to the screen: its long side along the width of a landscape screen, along the height otherwise.</summary>
    public static System.Numerics.Vector2 Turn(System.Numerics.Vector2 reference, float width, float height)
    {
        float longSide = MathF.Max(reference.X, reference.Y), shortSide = MathF.Min(reference.X, reference.Y);
        return IsLandscape(width, height) ? new(longSide, shortSide) : new(shortSide, longSide);
    }
}
