using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The shop's 3D preview of the chosen skin. Held by the camera, it stands the whole figure, accessory
/// included, in the preview area of the shop window (clear of the title and the panel, whatever the window's
/// shape), seen a little from above, and sways slowly between three-quarter views either side of the front.
/// After a random unlock it reveals the new skin: a pop, one quick turn and a "NEW SKIN!" caption.
/// </summary>
public sealed class ShopPreview : Component
{
    /// <summary>How far in front of the camera the figure stands.</summary>
    public const float Distance = 6.5f;
    /// <summary>Degrees the figure leans back, so that a hat, a crown or a halo is seen from above.</summary>
    public const float Tilt = 16f;
    /// <summary>The sway: its middle and how far either way it turns (degrees from the front), and its period.</summary>
    public const float SwayCentre = 15f, SwayAmplitude = 35f, SwaySeconds = 9f;
    public const float RevealSeconds = 1.2f, CaptionSeconds = 2.2f;
    /// <summary>Share of the preview area the figure may fill.</summary>
    const float Fill = 0.9f;

    public Camera? camera;
    public RectTransform? area;
    /// <summary>The turning holder of the figures (one child per skin).</summary>
    public Transform? turntable;
    public Text? revealCaption;

    float time;
    float revealAt = float.NegativeInfinity;
    (float top, float halfWidth) extent;

    public bool IsRevealing => time - revealAt < RevealSeconds;
    public bool IsCaptionShown => revealCaption is { } c && c.SceneObject.ActiveSelf;

    /// <summary>Shows off the skin just unlocked (its figure is already the active one).</summary>
    public void Reveal(int itemIndex)
    {
        revealAt = time;
        if (revealCaption is not null)
        {
            revealCaption.Value = GameTexts.NewSkin;
            revealCaption.SceneObject.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        time = 0;
        revealAt = float.NegativeInfinity;
        revealCaption?.SceneObject.SetActive(false);
        Place();
    }

    protected override void LateUpdate()
    {
        time += World.Time.UnscaledDeltaTime;
        if (revealCaption is not null && revealCaption.SceneObject.ActiveSelf && time - revealAt >= CaptionSeconds)
            revealCaption.SceneObject.SetActive(false);
        Place();
    }

    void Place()
    {
        if (camera is null || area is null || turntable is null) return;
        if (extent.top <= 0) extent = Extent(turntable);
        var r = area.GetScreenRect();
        if (r.Width <= 1 || r.Height <= 1) return;
        var (position, scale) = Fit(r);
        Transform.LocalPosition = position;
        Transform.LocalRotation = Lean;

        var sway = SwayCentre + SwayAmplitude * MathF.Sin(time / SwaySeconds * MathF.Tau);
        var pop = 1f;
        var since = time - revealAt;
        if (since < RevealSeconds)
        {
            var t = since / RevealSeconds;
            // One turn that slows to a stop, and a pop that overshoots and settles.
            sway += 360f * (1 - (1 - t) * (1 - t) * (1 - t));
            pop = t < 0.35f ? 0.4f + 0.8f * (t / 0.35f) : 1f + 0.2f * (1 - (t - 0.35f) / 0.65f) * MathF.Cos((t - 0.35f) / 0.65f * MathF.PI * 1.5f);
        }
        Transform.LocalScale = new Vector3(scale * pop);
        // The figures face +Z; turned half round they face the camera.
        turntable.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI + sway * MathX.Deg2Rad);
    }

    static readonly Quaternion Lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Tilt * MathX.Deg2Rad);

    /// <summary>
    /// Where the figures' holder goes in camera space, and its scale, so that the upright cylinder holding every
    /// figure in any turn fills the area (<see cref="Fill"/> of it) and is centred in it. Guessed, then corrected
    /// by where that cylinder really lands (the lean and the perspective move it).
    /// </summary>
    (Vector3 position, float scale) Fit(Rect r)
    {
        var tan = MathF.Tan(camera!.FieldOfView * 0.5f * MathX.Deg2Rad);
        float w = camera.PixelWidth, h = camera.PixelHeight;
        var pixelsPerUnit = h / (2 * Distance * tan);
        Vector3 ToCamera(float px, float py) =>
            new((px / w * 2 - 1) * Distance * tan * camera.Aspect, (1 - py / h * 2) * Distance * tan, Distance);

        var scale = MathF.Min(r.Height / (extent.top * pixelsPerUnit), r.Width / (2 * extent.halfWidth * pixelsPerUnit)) * Fill;
        var position = ToCamera(r.X + r.Width / 2, r.Y + r.Height * (1 + Fill) / 2);
        for (var pass = 0; pass < 2; pass++)
        {
            var box = Landing(position, scale, tan, w, h);
            var k = MathF.Min(r.Height * Fill / box.Height, r.Width * Fill / box.Width);
            var feet = Project(position, tan, w, h);
            // Scaled about the feet, then moved so that its middle meets the area's.
            var centre = feet + (box.Center - feet) * k;
            var target = r.Center;
            scale *= k;
            position = ToCamera(feet.X + target.X - centre.X, feet.Y + target.Y - centre.Y);
        }
        return (position, scale);
    }

    Rect Landing(Vector3 position, float scale, float tan, float w, float h)
    {
        var place = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Lean) * Matrix4x4.CreateTranslation(position);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            foreach (var y in (ReadOnlySpan<float>)[0f, extent.top])
            {
                var p = Project(Vector3.Transform(new Vector3(MathF.Cos(a) * extent.halfWidth, y, MathF.Sin(a) * extent.halfWidth), place), tan, w, h);
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
            }
        }
        return new Rect(x0, y0, MathF.Max(1e-3f, x1 - x0), MathF.Max(1e-3f, y1 - y0));
    }

    /// <summary>A camera-space point in window pixels (origin top left).</summary>
    Vector2 Project(Vector3 q, float tan, float w, float h)
    {
        var z = MathF.Max(q.Z, 1e-3f);
        return new Vector2((q.X / (z * tan * camera!.Aspect) + 1) * 0.5f * w, (1 - q.Y / (z * tan)) * 0.5f * h);
    }

    /// <summary>The tallest and widest of the figures (accessories included), in their own units.</summary>
    static (float top, float halfWidth) Extent(Transform figures)
    {
        float top = 0, half = 0;
        for (var i = 0; i < figures.ChildCount; i++)
        {
            if (figures.GetChild(i).SceneObject.GetComponent<CharacterModel>()?.NearMesh is not { } mesh) continue;
            foreach (var p in mesh.Positions)
            {
                top = MathF.Max(top, p.Y);
                half = MathF.Max(half, new Vector2(p.X, p.Z).Length()); // whatever way it is turned
            }
        }
        return (top > 0 ? top : 1.5f, half > 0 ? half : 0.4f);
    }
}
