/*
 * Paints the skin pictures and the star sprites pixel by pixel from simple geometry. A shape is a
 * predicate that tells whether a point lies inside it, paired with a colour. Paint and PaintStar
 * build an ordered list of such shapes, Render samples the list into a picture, and the result is
 * wrapped in a sprite. Lazy fields hold the finished sprites, so painting happens on first use and
 * later readers get the same objects.
 */
using System.Numerics;
using Kiln;

namespace Crowdrun.Content;

/// <summary>
/// The shop's item pictures, painted in code: each skin's runner seen from the front with its accessory.
/// Painted once per process (pictures are plain pixels; worlds share them).
/// </summary>
public static class SkinIcons
{
    public const int Width = 128, Height = 160;

    /// <summary>
    /// The array follows the order of SkinLooks.All, so a skin's index finds its picture. Callers
    /// share this one array and must not write to it.
    /// </summary>
    static readonly Lazy<Sprite[]> sprites = new(() => [.. SkinLooks.All.Select(Paint)]);

    public static Sprite[] Sprites => sprites.Value;

    /// <summary>
    /// Takes a point in picture coordinates, in pixels with y growing downwards: the head is at y
    /// 52 and the legs start at 112.
    /// </summary>
    internal delegate bool Inside(float x, float y);

    public static Sprite Paint(SkinLook skin)
    {
        var shapes = new List<(Inside inside, Color color)>();
        void Add(Inside inside, Color c) => shapes.Add((inside, c));
        var body = skin.Body;
        var dark = UiFactory.Darker(body, 0.7f);
        // Each channel is capped at 1, so a channel already full stays as it is while the others
        // brighten.
        var light = new Color(MathF.Min(1, body.R * 1.12f), MathF.Min(1, body.G * 1.12f), MathF.Min(1, body.B * 1.12f));
        var trim = skin.Trim;

        // Accessories worn behind the figure come first.
        if (skin.Accessory == Accessory.Backpack) Add(RoundRect(34, 74, 94, 118, 10), trim);
        if (skin.Accessory == Accessory.BunnyEars)
        {
            Add(RoundRect(44, 8, 58, 50, 7), trim);
            Add(RoundRect(70, 8, 84, 50, 7), trim);
            Add(RoundRect(48, 14, 54, 46, 3), Color.FromBytes(255, 170, 200));
            Add(RoundRect(74, 14, 80, 46, 3), Color.FromBytes(255, 170, 200));
        }

        Add(RoundRect(45, 112, 62, 152, 7), Color.FromBytes(150, 150, 165)); // legs
        Add(RoundRect(66, 112, 83, 152, 7), Color.FromBytes(150, 150, 165));
        Add(RoundRect(27, 76, 41, 116, 7), light); // arms
        Add(RoundRect(87, 76, 101, 116, 7), light);
        // Painted after the legs, whose tops from y 112 to 120 disappear beneath it.
        Add(RoundRect(40, 72, 88, 120, 12), body); // torso
        Add(Circle(64, 52, 24), body); // head
        Add(Circle(56, 52, 3.5f), Color.FromBytes(30, 30, 40)); // eyes
        Add(Circle(72, 52, 3.5f), Color.FromBytes(30, 30, 40));
        // Comes after head and torso because it covers the seam between them: the head reaches
        // down to y 76 and the torso begins at 72.
        Add(RoundRect(38, 72, 90, 80, 4), dark); // collar shade

        // These go on top of the figure. Bunny ears have no case since they were added above, and
        // the backpack adds only its straps here.
        switch (skin.Accessory)
        {
            case Accessory.Cap:
                // The dome is a circle cut off below y 42, with a radius one pixel larger than the
                // head's so that it covers the crown of the head.
                Add((x, y) => y < 42 && Circle(64, 44, 25)(x, y), trim);
                Add(RoundRect(60, 36, 96, 43, 3), trim);
                break;
            case Accessory.TopHat:
                Add(RoundRect(34, 30, 94, 36, 3), trim);
                Add(RoundRect(46, 4, 82, 32, 3), trim);
                Add(RoundRect(46, 24, 82, 29, 1), Color.FromBytes(200, 40, 40));
                break;
            case Accessory.PartyHat:
                Add(Triangle(new(46, 34), new(82, 34), new(64, 0)), trim);
                Add(Circle(64, 4, 5), Color.White);
                break;
            case Accessory.Crown:
                Add(RoundRect(42, 22, 86, 34, 2), trim);
                foreach (var cx in new[] { 44f, 54f, 64f, 74f, 84f })
                    Add(Triangle(new(cx - 6, 24), new(cx + 6, 24), new(cx, 10)), trim);
                Add(Circle(64, 28, 3), Color.FromBytes(220, 40, 60));
                break;
            case Accessory.WizardHat:
                Add(RoundRect(30, 30, 98, 37, 3), trim);
                Add(Triangle(new(44, 32), new(84, 32), new(72, 0)), trim);
                Add(Circle(66, 20, 3), Color.FromBytes(255, 225, 80));
                break;
            case Accessory.Backpack:
                Add(RoundRect(44, 74, 50, 112, 2), trim); // straps
                Add(RoundRect(78, 74, 84, 112, 2), trim);
                break;
            case Accessory.Halo:
                // Excluding the smaller ellipse leaves a ring, and its hole stays transparent.
                Add((x, y) => Ellipse(64, 18, 24, 7)(x, y) && !Ellipse(64, 18, 16, 3.5f)(x, y), trim);
                break;
            case Accessory.Horns:
                Add(RoundRect(40, 32, 88, 40, 3), Color.FromBytes(140, 140, 150));
                Add(Triangle(new(40, 40), new(46, 30), new(24, 12)), trim);
                Add(Triangle(new(88, 40), new(82, 30), new(104, 12)), trim);
                break;
        }

        return Sprite.Create(Render(Width, Height, shapes, "Skin " + skin.Name), skin.Name);
    }

    /// <summary>Paints the shapes in order (later ones over earlier ones), smoothing the edges by 3 × 3 samples a pixel.</summary>
    internal static Picture Render(int width, int height, List<(Inside inside, Color color)> shapes, string name)
    {
        var picture = new Picture(width, height) { Name = name };
        const int n = 3;
        var px = picture.Pixels;
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                Vector4 sum = default;
                for (var sy = 0; sy < n; sy++)
                    for (var sx = 0; sx < n; sx++)
                    {
                        // Samples sit at the centres of a 3 × 3 grid, at 1/6, 1/2 and 5/6 of the
                        // pixel each way.
                        float fx = x + (sx + 0.5f) / n, fy = y + (sy + 0.5f) / n;
                        Vector4 c = default;
                        // The loop runs through all shapes without stopping, because the last one
                        // that contains the point must win. A point in none stays all zeros.
                        foreach (var (inside, color) in shapes)
                            if (inside(fx, fy)) c = new Vector4(color.R, color.G, color.B, 1);
                        sum += c;
                    }
                sum /= n * n;
                var i = (y * width + x) * 4;
                // The averaged W is the covered share of the pixel. Dividing the colour by it
                // undoes the mixing with empty samples, which would darken the edges: with 3 of 9
                // samples red, the sum is (1/3, 0, 0, 1/3), stored as full red with alpha 85. Zero
                // coverage is tested to avoid dividing by zero.
                var a = sum.W;
                px[i] = ToByte(a > 0 ? sum.X / a : 0);
                px[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                px[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                px[i + 3] = ToByte(a);
            }
        return picture;
    }

    static readonly Lazy<Sprite> star = new(() => PaintStar(Color.FromBytes(255, 206, 40), Color.FromBytes(255, 236, 140), "Star"));
    /// <summary>
    /// Both colours are equal, so the inner star vanishes and the slot is a flat silhouette.
    /// </summary>
    static readonly Lazy<Sprite> starSlot = new(() => PaintStar(Color.FromBytes(20, 24, 48), Color.FromBytes(20, 24, 48), "StarSlot"));

    /// <summary>A gold five-pointed star with a lighter inner star.</summary>
    public static Sprite Star => star.Value;
    /// <summary>The dark star a won star fills.</summary>
    public static Sprite StarSlot => starSlot.Value;

    static Sprite PaintStar(Color outer, Color inner, string name)
    {
        const int size = 128;
        var shapes = new List<(Inside, Color)>();
        void StarShape(float radius, float innerRadius, Color c)
        {
            var points = new Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                // The first point is at -90 degrees, which is up because y grows downwards. Steps
                // of 36 degrees alternate tips and notches, so with radius 62 point 0 is (64, 6).
                var a = -MathF.PI / 2 + i * MathF.PI / 5;
                var r = i % 2 == 0 ? radius : innerRadius;
                points[i] = new Vector2(64 + MathF.Cos(a) * r, 68 + MathF.Sin(a) * r);
            }
            var centre = new Vector2(64, 68);
            // Ten triangles fan out from the centre, and the modulo joins the last point to the
            // first. The triangle test includes its edges, so no seam shows between neighbours.
            for (var i = 0; i < 10; i++) shapes.Add((Triangle(centre, points[i], points[(i + 1) % 10]), c));
        }
        // Each star covers the middle of the one before, so the light colour remains only as a
        // band between the second and third outlines.
        StarShape(62, 27, outer);
        StarShape(40, 17, inner);
        StarShape(30, 13, outer);
        return Sprite.Create(Render(size, size, shapes, name), name);
    }


    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static Inside Circle(float cx, float cy, float r) => (x, y) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    static Inside Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
        (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1;

    static Inside RoundRect(float x0, float y0, float x1, float y1, float r) => (x, y) =>
    {
        if (x < x0 || x > x1 || y < y0 || y > y1) return false;
        // dx and dy tell how far the point reaches into a corner's zone and are 0 along the
        // straight parts. For the arm from (27, 76) to (41, 116) with radius 7, the corner point
        // gives 7 and 7, and 98 > 49 puts it outside.
        var dx = MathF.Max(MathF.Max(x0 + r - x, x - (x1 - r)), 0);
        var dy = MathF.Max(MathF.Max(y0 + r - y, y - (y1 - r)), 0);
        return dx * dx + dy * dy <= r * r;
    };

    static Inside Triangle(Vector2 a, Vector2 b, Vector2 c) => (x, y) =>
    {
        var p = new Vector2(x, y);
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        // A point is outside only when the three signs disagree. That makes the test independent
        // of the corners' winding, and a zero, meaning a point on an edge line, does not exclude
        // it.
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    };
}
