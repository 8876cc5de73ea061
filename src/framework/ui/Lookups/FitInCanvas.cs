using System.Numerics;
using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Keeps a dialog whole in the window: when the window changes shape under an open dialog (a portrait panel left open
/// while the window turns landscape), the dialog shrinks until it fits with a small margin, and grows back to its
/// own size when there is room again. Its scale effect keeps the scale while it plays.
/// </summary>
public sealed class FitInCanvas : Component
{
    /// <summary>The share of the window's width and height the dialog may take at most.</summary>
    public const float Margin = 0.96f;

    protected override void LateUpdate()
    {
        if (GetComponent<DialogShowHideScaleAnim>() is { IsPlaying: true } || Transform is not RectTransform rt) return;
        var full = GetComponent<DialogFix>()?.GetScale() ?? 1;
        var target = MathF.Min(full, FitFor(rt, World.Device.ScreenWidth, World.Device.ScreenHeight));
        if (MathF.Abs(Transform.LocalScale.X - target) > 1e-3f) Transform.LocalScale = new Vector3(target, target, Transform.LocalScale.Z);
    }

    /// <summary>The largest scale at which the element, at its own size, fits the window with the margin.</summary>
    public static float FitFor(RectTransform rt, float screenWidth, float screenHeight)
    {
        var parent = rt.Parent?.LossyScale ?? Vector3.One;
        var w = rt.Size.X * MathF.Abs(parent.X);
        var h = rt.Size.Y * MathF.Abs(parent.Y);
        if (w <= 0 || h <= 0) return 1;
        return MathF.Min(screenWidth * Margin / w, screenHeight * Margin / h);
    }
}
