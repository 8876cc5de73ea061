using System.Numerics;

namespace Kiln;

/// <summary>The world's sky, sun and fog. Scenes change the values; the renderer reads them every frame.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of a world (a service it owns).</summary>
    public static RenderSettings Of(World world) => world.Service(static _ => new RenderSettings());

    /// <summary>Sky colour at the top of the screen.</summary>
    public Color SkyTop { get; set; } = Color.FromBytes(86, 160, 236);
    /// <summary>Sky colour at the horizon; distant fog fades into it.</summary>
    public Color SkyHorizon { get; set; } = Color.FromBytes(196, 228, 250);
    /// <summary>Colour below the horizon, where no ground is drawn.</summary>
    public Color Ground { get; set; } = Color.FromBytes(150, 196, 232);

    /// <summary>Direction the sunlight travels (from the sun into the scene).</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
    public Color LightColor { get; set; } = new(0.74f, 0.72f, 0.66f);
    /// <summary>Ambient light on surfaces facing up and down.</summary>
    public Color AmbientSky { get; set; } = new(0.44f, 0.47f, 0.55f);
    public Color AmbientGround { get; set; } = new(0.3f, 0.28f, 0.31f);

    public bool FogEnabled { get; set; } = true;
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 190f;
}
