using System.Numerics;

namespace Kiln;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with its up (+Y) up and right (+X)
/// to the right of the screen. Screen points are window pixels with the origin at the top left; the
/// screen size is the world's <see cref="DeviceInfo"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 500f;
    /// <summary>Among enabled cameras the one with the highest depth is <see cref="Main"/>.</summary>
    public float Depth { get; set; }
    /// <summary>Fills the screen before the 3D pass when <see cref="DrawSky"/> is off.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public bool DrawSky { get; set; } = true;
    /// <summary>Characters farther than this from the camera are drawn with their far mesh.</summary>
    public float LodDistance { get; set; } = 22f;
    /// <summary>Characters farther than this are drawn as flat cut-outs facing the camera.</summary>
    public float FlatDistance { get; set; } = 45f;
    /// <summary>
    /// Most characters drawn with their full mesh: when more of them are in view within <see cref="LodDistance"/>,
    /// the next frame draws only this many nearest in full (the distance is drawn in to the last of them), so a crowd
    /// of thousands costs about as many triangles as this many near figures. 0 keeps the distance as set.
    /// </summary>
    public int NearFigureBudget { get; set; } = 150;
    /// <summary>The same for the far mesh and <see cref="FlatDistance"/>: most figures drawn with their far mesh.</summary>
    public int FarFigureBudget { get; set; } = 300;
    /// <summary>Characters farther than this are drawn as the plainest outline (a few triangles).</summary>
    public float BlobDistance { get; set; } = 90f;
    /// <summary>The same for the cut-outs and <see cref="BlobDistance"/>: most figures drawn as cut-outs.</summary>
    public int FlatFigureBudget { get; set; } = 1500;

    // The three distances as the budgets drew them in for this frame (squared; infinity = as set).
    float nearLimit2 = float.PositiveInfinity, farLimit2 = float.PositiveInfinity, flatLimit2 = float.PositiveInfinity;
    float[] scratch = [];

    /// <summary>The level-of-detail distance drawn with this frame, after the figure budget.</summary>
    public float EffectiveLodDistance => MathF.Min(LodDistance, MathF.Sqrt(nearLimit2));
    /// <summary>The flat distance drawn with this frame, after the figure budget; never nearer than the other.</summary>
    public float EffectiveFlatDistance => MathF.Max(MathF.Min(FlatDistance, MathF.Sqrt(farLimit2)), EffectiveLodDistance);
    /// <summary>The outline distance drawn with this frame, after the figure budget; never nearer than the flat one.</summary>
    public float EffectiveBlobDistance => MathF.Max(MathF.Min(BlobDistance, MathF.Sqrt(flatLimit2)), EffectiveFlatDistance);

    /// <summary>
    /// Takes in the squared distances of the figures the last frame drew, and sets the distances for the next: each
    /// budget's limit is the distance of the last figure it still covers, nearest first. A crowd moves little in a
    /// frame, so the one frame's lag shows nowhere.
    /// </summary>
    internal void AdaptDetail(ReadOnlySpan<float> figureDistances2)
    {
        var n = figureDistances2.Length;
        int near = Math.Max(0, NearFigureBudget), far = Math.Max(0, FarFigureBudget), flat = Math.Max(0, FlatFigureBudget);
        nearLimit2 = farLimit2 = flatLimit2 = float.PositiveInfinity;
        if (NearFigureBudget <= 0 || n <= near) return;
        if (scratch.Length < n) scratch = new float[Math.Max(n, scratch.Length * 2)];
        var d = scratch.AsSpan(0, n);
        figureDistances2.CopyTo(d);
        nearLimit2 = Select(d, near);
        if (FarFigureBudget > 0 && n > near + far) farLimit2 = Select(d, near + far);
        if (FlatFigureBudget > 0 && n > near + far + flat) flatLimit2 = Select(d, near + far + flat);
    }

    /// <summary>
    /// The largest of the <paramref name="k"/> smallest values (k from 1 to the length): a quickselect, in place.
    /// </summary>
    internal static float Select(Span<float> a, int k)
    {
        int lo = 0, hi = a.Length - 1, target = Math.Clamp(k, 1, a.Length) - 1;
        while (lo < hi)
        {
            var pivot = a[lo + (hi - lo) / 2];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (a[i] < pivot) i++;
                while (a[j] > pivot) j--;
                if (i <= j) { (a[i], a[j]) = (a[j], a[i]); i++; j--; }
            }
            if (target <= j) hi = j;
            else if (target >= i) lo = i;
            else break;
        }
        return a[target];
    }

    /// <summary>The enabled camera with the highest depth in the current world, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world is null) return null;
            Camera? best = null;
            foreach (var c in RenderRegistry.Of(world).Cameras)
                if (c.IsActiveAndEnabled && (best is null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    protected internal override void OnEnable()
    {
        var list = RenderRegistry.Of(World).Cameras;
        if (!list.Contains(this)) list.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Of(World).Cameras.Remove(this);

    public int PixelWidth => Math.Max(1, World.Device.ScreenWidth);
    public int PixelHeight => Math.Max(1, World.Device.ScreenHeight);
    public float Aspect => (float)PixelWidth / PixelHeight;
    float TanHalfFov => MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>
    /// Moves the picture, not the camera: a shake set here is seen in the drawn frame while the rigs keep
    /// easing the camera's own position undisturbed.
    /// </summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>World to camera space (x right, y up, z forward), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-(Transform.Position + Vector3.Transform(ShakeOffset, Transform.Rotation))) * Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(Transform.Rotation));

    /// <summary>Camera space to OpenGL clip space (depth −1 at <see cref="Near"/>, +1 at <see cref="Far"/>), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, Near), f = MathF.Max(n + 1e-3f, Far);
            var cot = 1f / TanHalfFov;
            return new Matrix4x4(
                cot / Aspect, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// Window pixels (x right, y down from the top left) and, in z, the distance in front of the camera;
    /// z below 0 means the point is behind it (its x and y are then meaningless).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var z = local.Z;
        var depth = MathF.Abs(z) < 1e-6f ? (z < 0 ? -1e-6f : 1e-6f) : z;
        var t = TanHalfFov;
        var nx = local.X / (depth * t * Aspect);
        var ny = local.Y / (depth * t);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (1f - ny) * 0.5f * PixelHeight, z);
    }

    /// <summary>The point <paramref name="screen"/>.Z units in front of the camera under the window pixel (X, Y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = LocalDirection(new Vector2(screen.X, screen.Y));
        return Transform.Position + Vector3.Transform(dir * screen.Z, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through the window pixel <paramref name="screen"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var local = LocalDirection(screen);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(local * Near, rot);
        return new Ray(origin, Vector3.Transform(local, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Camera-space direction with z = 1 through a window pixel.</summary>
    Vector3 LocalDirection(Vector2 screen)
    {
        var nx = screen.X / PixelWidth * 2f - 1f;
        var ny = 1f - screen.Y / PixelHeight * 2f;
        var t = TanHalfFov;
        return new Vector3(nx * t * Aspect, ny * t, 1f);
    }
}
