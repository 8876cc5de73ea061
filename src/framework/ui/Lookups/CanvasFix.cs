using Kiln;

namespace ZelvoFramework;

/// <summary>
/// Fits the canvas scaler on its object to the reference resolution: screens whose long side is less than
/// 1.7 times the short side (4:3, 16:10) fit the height, longer ones (16:9 and up) fit the width. With
/// <see cref="FrameworkConfig.TurnWithScreen"/> the reference turns with the window and the rule follows every resize.
/// </summary>
public sealed class CanvasFix : Component
{
    public const float LongScreenRatio = 1.7f;

    public FixLifeCycle _fixLifeCycle = FixLifeCycle.Created;
    CanvasScaler? _canvasScaler;

    protected override void Awake()
    {
        if (_fixLifeCycle == FixLifeCycle.Created) Fix();
    }

    protected override void OnEnable()
    {
        if (_fixLifeCycle == FixLifeCycle.Enabled) Fix();
    }

    protected override void Start()
    {
        if (_fixLifeCycle == FixLifeCycle.Started) Fix();
    }

    /// <summary>Sets the scaler to scale with the screen from the reference resolution, with the match of <see cref="MatchFor"/>.</summary>
    public void Fix()
    {
        _canvasScaler = GetComponent<CanvasScaler>() ?? AddComponent<CanvasScaler>();
        _canvasScaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        _canvasScaler.ReferenceResolution = FrameworkConfig.ReferenceResolution;
        _canvasScaler.MatchWidthOrHeight = MatchFor(World.Device.ScreenWidth, World.Device.ScreenHeight);
        // A resizable window: the reference turns with the window and the rule is asked again at every size.
        _canvasScaler.TurnWithScreen = FrameworkConfig.TurnWithScreen;
        _canvasScaler.MatchRule = FrameworkConfig.TurnWithScreen ? MatchFor : null;
    }

    /// <summary>1 (fit the height) when the long side over the short side is below 1.7, else 0 (fit the width).</summary>
    public static float MatchFor(float width, float height)
    {
        if (width <= 0 || height <= 0) return 0;
        var r = height > width ? height / width : width / height;
        return r < LongScreenRatio ? 1 : 0;
    }
}
