using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// Draws the particles of the coin flight as coins of the interface. The particles live in window pixels,
/// y up (canvas world space), so each one is drawn where it is.
/// </summary>
public sealed class CoinParticlesGraphic : Graphic
{
    public ParticleEffect? source;
    Particle[] buffer = [];

    public CoinParticlesGraphic() => RaycastTarget = false;

    protected override void Draw(UiDrawContext ctx)
    {
        if (!source.Exists()) return;
        var n = source!.ParticleCount;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new Particle[n];
        n = source.GetParticles(buffer);
        for (var i = 0; i < n; i++)
        {
            var p = buffer[i];
            if (p.Color.A <= 0) continue;
            var centre = ctx.WorldToWindow(new Vector2(p.Position.X, p.Position.Y));
            ctx.DrawCoin(new UiBox(centre, new Vector2(p.Size), p.Rotation, 1f), ctx.Fade(Color * p.Color));
        }
    }
}
