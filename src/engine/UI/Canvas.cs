using System.Numerics;

namespace Kiln;

/// <summary>
/// The root of a UI tree. A screen-space canvas covers the window: its rectangle is the screen size in
/// canvas units (pixels divided by the scale of a <see cref="CanvasScaler"/> on the same object) and
/// its world space is window pixels with y up. Canvases draw in ascending <see cref="SortingOrder"/>,
/// then in hierarchy order; later siblings draw on top. A canvas inside another one draws with its
/// parent unless <see cref="OverrideSorting"/> gives it a place of its own in the order.
/// </summary>
public sealed class Canvas : Component
{
    static int nextSerial;
    internal readonly int serial = Interlocked.Increment(ref nextSerial);

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }
    public bool OverrideSorting { get; set; }
    /// <summary>Distance in front of the camera for <see cref="RenderMode.ScreenSpaceCamera"/>; kept for layouts that set it.</summary>
    public float PlaneDistance { get; set; } = 100;
    /// <summary>The camera a camera-space canvas belongs to (any component; the canvas still draws as an overlay).</summary>
    public Component? WorldCamera { get; set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Pixels per canvas unit right now.</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas) return Transform.Parent!.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor;
            var scaler = GetComponent<CanvasScaler>();
            if (scaler is null || !scaler.Enabled) return 1;
            var d = World.Device;
            return scaler.ComputeScale(d.ScreenWidth, d.ScreenHeight);
        }
    }

    /// <summary>Whether this canvas takes its own place in the drawing order.</summary>
    internal bool IsSortingRoot => IsRootCanvas || OverrideSorting;

    internal bool DrivesRoot => IsActiveAndEnabled && RenderMode != RenderMode.WorldSpace && IsRootCanvas;

    protected internal override void Awake()
    {
        if (Transform is RectTransform rt) rt.drivingCanvas = this;
        else Log.Warning($"Canvas on '{Name}' needs a RectTransform (create it with UI.CreateCanvas); it will not draw");
    }

    protected internal override void OnEnable() => UiEventSystem.Of(World).Register(this);
    protected internal override void OnDisable() => UiEventSystem.Of(World).Unregister(this);
    protected internal override void OnDestroy() => UiEventSystem.Of(World).Unregister(this);

    /// <summary>Fits the root rectangle to the screen.</summary>
    internal void DriveRoot(ref Vector2 anchorMin, ref Vector2 anchorMax, ref Vector2 pivot, ref Vector2 anchoredPosition, ref Vector2 sizeDelta)
    {
        var d = World.Device;
        var screen = new Vector2(Math.Max(1, d.ScreenWidth), Math.Max(1, d.ScreenHeight));
        var scale = ScaleFactor;
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1;
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f);
        sizeDelta = screen / scale;
        // An overlay covers the window wherever its object hangs: undo a plain parent's offset and scale.
        var parent = Transform.Parent;
        var center = new Vector3(screen * 0.5f, 0);
        var local = parent is null ? center : parent.InverseTransformPoint(center);
        anchoredPosition = new Vector2(local.X, local.Y);
        var ps = parent?.LossyScale ?? Vector3.One;
        var s = new Vector3(scale / NonZero(ps.X), scale / NonZero(ps.Y), scale / NonZero(ps.Z));
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1 : v;
}
