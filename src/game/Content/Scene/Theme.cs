using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The look of a block of levels: sky, sun and fog, the road's surface and what lies beside it. Gates, hazards
/// and enemies are not part of it: they keep their colours in every theme so they read the same.
/// </summary>
public sealed record Theme(
    string Name,
    Color SkyTop, Color SkyHorizon, Color Ground,
    Vector3 LightDirection, Color LightColor, Color AmbientSky, Color AmbientGround, float FogStart, float FogEnd,
    Color Road, Color RoadStripe, Color Rail,
    Color Water, Color Grass, Color Sand, Color Trunk, Color Leaves, Color LeavesLight, Color LeavesDark, Color Rock)
{
    /// <summary>Puts the theme's sky, sun and fog on a world's renderer.</summary>
    public void ApplyTo(RenderSettings render)
    {
        render.SkyTop = SkyTop;
        render.SkyHorizon = SkyHorizon;
        render.Ground = Ground;
        render.LightDirection = Vector3.Normalize(LightDirection);
        render.LightColor = LightColor;
        render.AmbientSky = AmbientSky;
        render.AmbientGround = AmbientGround;
        render.FogStart = FogStart;
        render.FogEnd = FogEnd;
    }
}

/// <summary>The four themes, one for each block of five levels in turn, and the one a world's scene was built in.</summary>
public static class Themes
{
    public const int LevelsPerTheme = 5;

    static readonly Color Orange = Color.FromBytes(255, 171, 64);

    public static readonly Theme Daylight = new("daylight",
        Color.FromBytes(86, 160, 236), Color.FromBytes(196, 228, 250), Color.FromBytes(150, 196, 232),
        new Vector3(-0.35f, -1f, 0.45f), new Color(0.74f, 0.72f, 0.66f), new Color(0.44f, 0.47f, 0.55f), new Color(0.3f, 0.28f, 0.31f), 60f, 190f,
        Color.FromBytes(190, 200, 236), Color.FromBytes(168, 180, 226), Orange,
        Color.FromBytes(64, 164, 226), Color.FromBytes(120, 200, 90), Color.FromBytes(240, 214, 150), Color.FromBytes(140, 95, 60),
        Color.FromBytes(60, 170, 80), Color.FromBytes(110, 200, 70), Color.FromBytes(40, 130, 80), Color.FromBytes(150, 150, 160));

    public static readonly Theme Sunset = new("sunset",
        Color.FromBytes(84, 70, 160), Color.FromBytes(255, 176, 120), Color.FromBytes(236, 150, 128),
        new Vector3(-0.7f, -0.55f, 0.6f), new Color(0.86f, 0.64f, 0.48f), new Color(0.5f, 0.42f, 0.52f), new Color(0.34f, 0.25f, 0.27f), 55f, 180f,
        Color.FromBytes(206, 196, 232), Color.FromBytes(186, 172, 220), Color.FromBytes(255, 120, 90),
        Color.FromBytes(96, 110, 196), Color.FromBytes(176, 172, 82), Color.FromBytes(246, 196, 140), Color.FromBytes(120, 80, 60),
        Color.FromBytes(214, 122, 56), Color.FromBytes(236, 170, 64), Color.FromBytes(170, 84, 58), Color.FromBytes(160, 136, 140));

    public static readonly Theme Snow = new("snow",
        Color.FromBytes(120, 164, 220), Color.FromBytes(226, 238, 250), Color.FromBytes(210, 224, 240),
        new Vector3(-0.3f, -1f, 0.35f), new Color(0.72f, 0.74f, 0.8f), new Color(0.52f, 0.55f, 0.62f), new Color(0.36f, 0.37f, 0.42f), 45f, 160f,
        Color.FromBytes(196, 206, 240), Color.FromBytes(174, 188, 232), Color.FromBytes(90, 170, 255),
        Color.FromBytes(150, 196, 226), Color.FromBytes(236, 242, 250), Color.FromBytes(196, 206, 224), Color.FromBytes(110, 86, 70),
        Color.FromBytes(40, 110, 84), Color.FromBytes(226, 236, 246), Color.FromBytes(30, 86, 70), Color.FromBytes(160, 166, 184));

    public static readonly Theme Night = new("night",
        Color.FromBytes(12, 16, 48), Color.FromBytes(48, 60, 120), Color.FromBytes(34, 44, 88),
        new Vector3(0.3f, -1f, 0.5f), new Color(0.5f, 0.54f, 0.78f), new Color(0.4f, 0.42f, 0.62f), new Color(0.22f, 0.22f, 0.32f), 40f, 150f,
        Color.FromBytes(184, 194, 238), Color.FromBytes(150, 160, 220), Color.FromBytes(255, 214, 64),
        Color.FromBytes(24, 44, 100), Color.FromBytes(50, 100, 80), Color.FromBytes(120, 122, 150), Color.FromBytes(80, 60, 50),
        Color.FromBytes(36, 96, 72), Color.FromBytes(60, 130, 90), Color.FromBytes(24, 70, 60), Color.FromBytes(96, 100, 130));

    public static readonly Theme[] All = [Daylight, Sunset, Snow, Night];

    /// <summary>The theme of level <paramref name="levelNumber"/> (1 = the first): blocks of five in turn, then again.</summary>
    public static Theme ForLevel(int levelNumber) => All[(Math.Max(1, levelNumber) - 1) / LevelsPerTheme % All.Length];

    /// <summary>The theme the running world's scene is built in (daylight outside a world).</summary>
    public static Theme Current => World.CurrentOrNull?.FindService<SceneTheme>()?.Theme ?? Daylight;

    /// <summary>Makes <paramref name="theme"/> the world's and puts its sky on the world's renderer.</summary>
    public static void Use(World world, Theme theme)
    {
        world.Service(static _ => new SceneTheme()).Theme = theme;
        theme.ApplyTo(RenderSettings.Of(world));
    }
}

/// <summary>The theme of a world's game scene (a service the world owns).</summary>
public sealed class SceneTheme
{
    public Theme Theme { get; set; } = Themes.Daylight;
}
