using System.Numerics;
using Kiln;

namespace Crowdrun.Demo;

/// <summary>
/// Confetti shot up out of an interface element and falling back down over the whole screen: a particle
/// effect simulated in canvas world space (window pixels, y up) and drawn by a particle layer on top of the canvas.
/// </summary>
public sealed class DemoConfetti : Component
{
    public static readonly Color Gold = Color.FromBytes(255, 214, 64);
    public static readonly Color Pink = Color.FromBytes(255, 72, 150);

    public const int PiecesPerBurst = 90;

    public ParticleEffect Effect { get; private set; } = null!;
    public UIParticleLayer Layer { get; private set; } = null!;
    /// <summary>How many bursts have been fired.</summary>
    public int Bursts { get; private set; }

    /// <summary>A layer over everything else on <paramref name="canvas"/> and the effect it draws.</summary>
    public static DemoConfetti Create(Canvas canvas)
    {
        var rt = UI.CreateRect("Confetti Layer", canvas.Transform);
        rt.Stretch();
        var layer = rt.SceneObject.AddComponent<UIParticleLayer>();
        layer.Sprite = Sprite.Solid(4, 4, Color.White, "Confetti piece");

        var effect = new SceneObject("Confetti Burst").AddComponent<ParticleEffect>();
        effect.DrawIn3D = false;
        effect.Shape = ParticleShape.Cone;
        effect.StartLifetime = new FloatRange(2.4f, 3.4f);
        effect.StartColor = ParticleColor.Between(Gold, Pink);
        effect.AngularSpeed = new FloatRange(180, 720);
        // Fast out, then a quick slow-down and a slow fall: paper, not pebbles.
        effect.Drag = 2.4f;
        effect.Duration = 0.3f;
        effect.Bursts = [new(0, PiecesPerBurst)];
        effect.MaxParticles = PiecesPerBurst * 5;
        layer.Source = effect;

        var confetti = rt.SceneObject.AddComponent<DemoConfetti>();
        confetti.Effect = effect;
        confetti.Layer = layer;
        return confetti;
    }

    /// <summary>
    /// Fires one burst out of the centre of <paramref name="from"/>: upwards, or turned by <paramref name="tiltDegrees"/>
    /// (180 shoots down), spread over a cone of <paramref name="spreadDegrees"/> either side.
    /// </summary>
    public void BurstFrom(RectTransform from, float tiltDegrees = 0, float spreadDegrees = 30)
    {
        if (Effect.IsDestroyed || from.IsDestroyed) return;
        // Pixel speeds and sizes follow the canvas so the burst looks the same in any window size.
        var scale = from.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1;
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1;
        Effect.StartSpeed = new FloatRange(1300 * scale, 2300 * scale);
        Effect.StartSize = new FloatRange(9 * scale, 16 * scale);
        Effect.ShapeRadius = 40 * scale;
        Effect.GravityModifier = 60 * scale;
        Effect.ConeAngle = spreadDegrees;
        var c = from.WorldCenter;
        Effect.Transform.Position = new Vector3(c.X, c.Y, 0);
        Effect.Transform.EulerAngles = new Vector3(0, 0, tiltDegrees);
        Effect.Play();
        Bursts++;
    }
}
