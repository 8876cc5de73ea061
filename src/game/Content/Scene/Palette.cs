using Kiln;

namespace Crowdrun.Content;

/// <summary>The colours of the game scene; the road's surface and the scenery come from the level's <see cref="Theme"/>.</summary>
public static class Palette
{
    public static Color Road => Themes.Current.Road;
    public static Color RoadStripe => Themes.Current.RoadStripe;
    public static Color Rail => Themes.Current.Rail;
    public static readonly Color GatePost = Color.FromBytes(250, 250, 255);

    // Gates by what they give: blue adds, green multiplies, red is the poor choice.
    public static readonly Color GateAdd = Color.FromBytes(40, 140, 255);
    public static readonly Color GateMultiply = Color.FromBytes(30, 200, 90);
    public static readonly Color GateBad = Color.FromBytes(255, 70, 100);
    public const float GateGlassAlpha = 0.5f;
    public static readonly Color Spikes = Color.FromBytes(120, 124, 140);
    public static readonly Color SpikePlate = Color.FromBytes(220, 60, 60);
    public static readonly Color Saw = Color.FromBytes(200, 205, 215);
    public static readonly Color SawHub = Color.FromBytes(220, 60, 60);
    /// <summary>The enemies' red: no skin wears it, so the crowd and an enemy group never look alike.</summary>
    public static readonly Color Enemy = Color.FromBytes(220, 40, 60);
    public static readonly Color EnemyBubble = Color.FromBytes(214, 36, 56);
    public static readonly Color Finish = Color.White;
    public static readonly Color FinishDark = Color.FromBytes(40, 40, 50);

    public static readonly Color[] Skins =
    [
        Color.FromBytes(38, 132, 255),
        Color.FromBytes(255, 196, 0),
        Color.FromBytes(46, 204, 113),
        Color.FromBytes(248, 244, 232),
        Color.FromBytes(155, 89, 182),
    ];

    public static readonly Color Panel = new(0.08f, 0.1f, 0.2f, 0.72f);
    /// <summary>The pills of the top bar: opaque, so the road's floating labels (gate and stair numbers) passing under them never read through.</summary>
    public static readonly Color HudPill = new(0.08f, 0.1f, 0.22f, 1f);
    /// <summary>The card of a result screen: opaque, so the world behind it never shows through.</summary>
    public static readonly Color Card = Color.FromBytes(34, 40, 74);
    public static readonly Color CardEdge = Color.FromBytes(255, 200, 40);
    /// <summary>Darkens the whole screen behind a result card.</summary>
    public static readonly Color Dim = new(0.02f, 0.03f, 0.1f, 0.5f);
    public static readonly Color Title = Color.FromBytes(255, 214, 0);
    public static readonly Color TitleOutline = Color.FromBytes(40, 30, 110);
    public static readonly Color CountBubble = Color.FromBytes(38, 132, 255);
    public static readonly Color ButtonGreen = Color.FromBytes(46, 204, 113);
    public static readonly Color ButtonBlue = Color.FromBytes(52, 152, 219);
    /// <summary>The upgrade's level line, quieter than what the upgrade gives.</summary>
    public static readonly Color UpgradeLevel = Color.FromBytes(215, 235, 255);
    public static readonly Color ButtonOrange = Color.FromBytes(255, 149, 0);
    public static Color Water => Themes.Current.Water;
    public static Color Grass => Themes.Current.Grass;
    public static Color Sand => Themes.Current.Sand;
    public static Color Trunk => Themes.Current.Trunk;
    public static Color Leaves => Themes.Current.Leaves;
    public static Color LeavesLight => Themes.Current.LeavesLight;
    public static Color LeavesDark => Themes.Current.LeavesDark;
    public static Color Rock => Themes.Current.Rock;
    public static readonly Color Buoy = Color.FromBytes(235, 70, 60);
    /// <summary>The runner's shadow on the road: the road's colour darkened, with a lighter rim for a soft edge.</summary>
    public static readonly Color Shadow = Color.FromBytes(140, 148, 188);
    public static readonly Color ShadowRim = Color.FromBytes(166, 175, 214);
    public static readonly Color Ribbon = Color.FromBytes(255, 149, 0);
    public static readonly Color RewardBack = Color.FromBytes(22, 26, 52);
    public static readonly Color RewardCaption = Color.FromBytes(150, 160, 210);
    public static readonly Color RewardSign = Color.FromBytes(200, 210, 255);
    public static readonly Color FinishFlag = Color.White;
    public static readonly Color ItemUnlocked = Color.FromBytes(92, 108, 170);
    public static readonly Color ItemLocked = Color.FromBytes(52, 60, 96);
    public static readonly Color ItemLockedMark = Color.FromBytes(120, 132, 180);
    public static readonly Color Odds = Color.FromBytes(200, 210, 255);
    public static readonly Color SwitchOff = Color.FromBytes(120, 124, 140);
    public static readonly Color ButtonRed = Color.FromBytes(231, 76, 60);
    /// <summary>The note over a control that refused a press.</summary>
    public static readonly Color Refusal = Color.FromBytes(226, 58, 72);
    public static readonly Color Coin = Color.FromBytes(255, 200, 40);
    public static readonly Color CoinEdge = Color.FromBytes(200, 140, 0);
    // The daily gift's ladder: today's rung lit, the days behind it done, the days ahead waiting.
    public static readonly Color GiftToday = Color.FromBytes(255, 149, 0);
    public static readonly Color GiftPast = Color.FromBytes(46, 160, 100);
    public static readonly Color GiftAhead = Color.FromBytes(52, 60, 96);
    public static readonly Color TextLight = Color.White;
    public static readonly Color TextShadow = new(0, 0, 0, 0.45f);
}
