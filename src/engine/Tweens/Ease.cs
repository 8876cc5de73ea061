namespace Kiln;

/// <summary>Shape of a tween's progress over its duration (Penner's curves, back with overshoot 1.70158).</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    /// <summary>Overshoots and rings out, settling exactly on the end.</summary>
    Spring,
    InSine,
    OutSine,
    InOutSine,
    InQuart,
    OutQuart,
    InOutQuart,
}
