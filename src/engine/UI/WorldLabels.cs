/*
 * Keeps one label list per world and draws it beneath the canvases, since the UI pass calls Draw
 * before any graphic. Draw projects each enabled label to the window, drops those Hidden finds
 * covered, sorts the rest by depth, prepares their glyphs, then hands them one by one to DrawOne.
 * Label layouts are measured in ems, so multiplying by the projected em gives pixels.
 */
using System.Numerics;

namespace Kiln;

/// <summary>The enabled 3D labels of a world, and their drawing (far to near).</summary>
internal sealed class WorldLabels
{
    readonly List<TextLabel3D> labels = [];
    // The frame's visible labels, kept from frame to frame: drawing makes no garbage.
    readonly List<(TextLabel3D label, Vector2 at, float em, float depth)> visible = [];

    static WorldLabels Service(World world) => world.Service(static _ => new WorldLabels());

    /// <summary>
    /// Hands out the live list, not a copy: adding or removing here changes what the next Draw goes
    /// through.
    /// </summary>
    public static List<TextLabel3D> Of(World world) => Service(world).labels;

    public static void Draw(World world, UiDrawContext ctx, List<UiNode> nodes)
    {
        var service = Service(world);
        var labels = service.labels;
        if (labels.Count == 0 || Camera.Main is not { } camera) return;
        var visible = service.visible;
        visible.Clear();
        foreach (var l in labels)
            if (l.IsActiveAndEnabled && l.TryProject(camera, out var at, out var em, out var depth) && !Hidden(l, at, em, nodes))
                visible.Add((l, at, em, depth));
        // Descending depth, so nearer labels paint over farther ones: depths 2, 9, 5 are drawn as
        // 9, 5, 2.
        visible.Sort(static (a, b) => b.depth.CompareTo(a.depth));
        foreach (var (label, _, em, _) in visible)
        {
            label.Layout(out var characters);
            ctx.Backend.PrepareGlyphs(label.FontStyle, em, characters);
        }
        // The context is shared with the canvas graphics, which set their own clip and opacity;
        // labels use neither.
        ctx.SetClip(null);
        ctx.Alpha = 1;
        foreach (var (label, at, em, _) in visible)
        {
            try { DrawOne(ctx, label, at, em); }
            catch (Exception e) { Log.Error($"TextLabel3D '{label.Name}': {e.GetType().Name}: {e.Message}"); }
        }
        // No label stays reachable from here once its scene is gone.
        visible.Clear();
    }

    /// <summary>Whether a showing graphic that hides world labels overlaps this label's place.</summary>
    static bool Hidden(TextLabel3D label, Vector2 at, float em, List<UiNode> nodes)
    {
        // Measured only once a hiding graphic turns up, then reused for the remaining nodes.
        Rect? place = null;
        foreach (var n in nodes)
        {
            if (!n.Graphic.HidesWorldLabels || n.Alpha <= 0.001f || n.Graphic.Transform is not RectTransform rt) continue;
            if (place is null)
            {
                var size = label.DrawnSize(em);
                place = new Rect(at.X - size.X * 0.5f, at.Y - size.Y * 0.5f, size.X, size.Y);
            }
            // Any overlap drops the whole label, not just the covered part.
            if (rt.GetScreenRect().Overlaps(place.Value)) return true;
        }
        return false;
    }

    static void DrawOne(UiDrawContext ctx, TextLabel3D label, Vector2 at, float em)
    {
        var layout = label.Layout(out _);
        var size = new Vector2(layout.Width, layout.Height) * em;
        if (label.Background.A > 0)
        {
            var bubble = new UiBox(at, label.DrawnSize(em), 0, 1);
            // Half the shorter side as radius gives round ends: an 80 by 20 bubble gets 10.
            ctx.FillShape(bubble, label.Background, MathF.Min(bubble.Size.X, bubble.Size.Y) * 0.5f);
        }
        var topLeft = at - size * 0.5f;
        var outline = label.OutlineWidth > 0 && label.OutlineColor.A > 0 ? label.OutlineWidth * em : 0;
        if (outline > 0)
        {
            const int dirs = 12;
            for (var i = 0; i < dirs; i++)
            {
                // Copies sit 30 degrees apart on a circle of the outline's width; the fill then
                // covers their middle.
                var a = MathF.PI * 2 * i / dirs;
                ctx.DrawLayout(layout, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, em, label.OutlineColor, true);
            }
        }
        ctx.DrawLayout(layout, topLeft, em, label.Color, false);
    }
}
