using System.Numerics;

namespace Kiln;

/// <summary>
/// Drawing primitives for graphics during the UI pass, in window pixels: rounded shapes, sprites
/// (plain, nine-slice, partly filled), text. Holds the current element's opacity and clip rectangle,
/// and hands what it works out to the pass's <see cref="IUiBackend"/>.
/// </summary>
public sealed class UiDrawContext
{
    Rect? clip;

    internal UiDrawContext(World world) => World = world;

    public World World { get; }
    /// <summary>Where this pass draws (the window's raylib backend, or a test's recorder).</summary>
    public IUiBackend Backend { get; internal set; } = NullUiBackend.Instance;
    /// <summary>Opacity of the element being drawn (its panel groups multiplied).</summary>
    public float Alpha { get; internal set; } = 1;
    float ScreenHeight => World.Device.ScreenHeight;

    /// <summary>A colour with the element's opacity applied.</summary>
    public Color Fade(Color c) => c with { A = c.A * Alpha };

    /// <summary>Canvas world point (y up) to window pixels (y down).</summary>
    public Vector2 WorldToWindow(Vector2 world) => new(world.X, ScreenHeight - world.Y);

    /// <summary>Where a rectangle lands in the window.</summary>
    public UiBox BoxOf(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        var bl = WorldToWindow(new Vector2(c[0].X, c[0].Y));
        var tl = WorldToWindow(new Vector2(c[1].X, c[1].Y));
        var br = WorldToWindow(new Vector2(c[3].X, c[3].Y));
        var tr = WorldToWindow(new Vector2(c[2].X, c[2].Y));
        var center = (bl + tl + br + tr) * 0.25f;
        var across = br - bl;
        var up = tl - bl;
        var rect = rt.Rect;
        var scale = rect.Height > 1e-4f ? up.Length() / rect.Height : rect.Width > 1e-4f ? across.Length() / rect.Width : rt.LossyScale.Y;
        var rotation = MathF.Atan2(across.Y, across.X) / MathX.Deg2Rad;
        return new UiBox(center, new Vector2(across.Length(), up.Length()), MathF.Abs(rotation) < 0.01f ? 0 : rotation, scale);
    }

    // ---- clipping ------------------------------------------------------------------------------------

    internal void SetClip(Rect? r)
    {
        if (r == clip) return;
        clip = r;
        ApplyScissor(r);
    }

    void ApplyScissor(Rect? r) => Backend.SetScissor(r);

    /// <summary>Draws with the clip narrowed to <paramref name="r"/> (window pixels).</summary>
    void WithClip(Rect r, Action draw)
    {
        var outer = clip;
        var inner = outer is { } o ? o.Intersect(r) : r;
        ApplyScissor(inner);
        try { draw(); }
        finally { ApplyScissor(outer); }
    }

    internal void End() => SetClip(null);

    // ---- shapes ---------------------------------------------------------------------------------------

    /// <summary>A filled rectangle with rounded corners (radius in pixels).</summary>
    public void FillShape(UiBox box, Color color, float radius)
    {
        if (color.A <= 0 || box.Size.X <= 0 || box.Size.Y <= 0) return;
        Turned(box, r => FillShapeAt(r, color, radius));
    }

    void FillShapeAt(Rect r, Color color, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius < 0.75f) Backend.FillRect(r, color);
        else Backend.FillRounded(r, color, radius);
    }

    /// <summary>A soft shadow: the rounded shape grown by <paramref name="softness"/> pixels with fading layers.</summary>
    public void FillSoftShape(UiBox box, Color color, float radius, float softness)
    {
        if (color.A <= 0) return;
        const int layers = 6;
        var s = MathF.Max(0, softness);
        for (var i = 0; i < layers; i++)
        {
            var grow = s * (i + 0.5f) / layers - s * 0.5f;
            var layer = box with { Size = box.Size + new Vector2(2 * grow) };
            FillShape(layer, color with { A = color.A / layers * 1.6f }, radius + MathF.Max(0, grow));
        }
    }

    /// <summary>Part of a rounded shape: a bar growing from an edge, or a sweep around the centre.</summary>
    public void FillShapePart(UiBox box, Color color, float radius, FillMethod method, int origin, bool clockwise, float amount)
    {
        if (amount <= 0 || color.A <= 0) return;
        if (amount >= 1) { FillShape(box, color, radius); return; }
        if (method == FillMethod.Radial360)
        {
            var round = radius >= MathF.Min(box.Size.X, box.Size.Y) * 0.5f - 0.5f;
            Turned(box, r => Backend.FillSweep(null, default, r, color, origin, clockwise, amount, round));
            return;
        }
        Turned(box, r => WithClip(ToScreen(box, PartRect(r, method, origin, amount)), () => FillShapeAt(r, color, radius)));
    }

    // ---- sprites --------------------------------------------------------------------------------------

    public void DrawSprite(Sprite sprite, UiBox box, Color tint)
    {
        if (tint.A <= 0) return;
        Backend.DrawPicture(sprite.Picture, sprite.Region, box, tint);
    }

    /// <summary>Nine-slice: the sprite's border keeps its size (times the canvas scale), the rest stretches.</summary>
    public void DrawSliced(Sprite sprite, UiBox box, Color tint)
    {
        if (tint.A <= 0) return;
        var b = sprite.Border; // left, bottom, right, top
        var srcBorder = new Vector4(b.X, b.W, b.Z, b.Y); // left, top, right, bottom
        Turned(box, r => Backend.DrawPictureSliced(sprite.Picture, sprite.Region, srcBorder, r, srcBorder * box.Scale, tint));
    }

    public void DrawSpritePart(Sprite sprite, UiBox box, Color tint, FillMethod method, int origin, bool clockwise, float amount)
    {
        if (amount <= 0 || tint.A <= 0) return;
        var reg = sprite.Region;
        if (method == FillMethod.Radial360)
        {
            Turned(box, r => Backend.FillSweep(sprite.Picture, reg, r, tint, origin, clockwise, amount, false));
            return;
        }
        Turned(box, r =>
        {
            var part = PartRect(r, method, origin, amount);
            float u0 = (part.X - r.X) / r.Width, v0 = (part.Y - r.Y) / r.Height;
            var src = new Rect(reg.X + u0 * reg.Width, reg.Y + v0 * reg.Height, reg.Width * part.Width / r.Width, reg.Height * part.Height / r.Height);
            Backend.DrawPicture(sprite.Picture, src, UiBox.FromRect(part), tint);
        });
    }

    // ---- text -----------------------------------------------------------------------------------------

    /// <summary>Draws a label: shadow, outline, glyphs, then the caret of an input field.</summary>
    public void DrawText(Text text, RectTransform rt)
    {
        var layout = text.Layout;
        var box = BoxOf(rt);
        var rect = rt.Rect;
        var scale = box.Scale;
        var origin = box.Center - box.Size * 0.5f; // top left in window pixels (rotation is not applied to text)
        var truncate = text.VerticalOverflow == VerticalWrapMode.Truncate;

        var outline = text.OutlineWidth > 0 && text.OutlineColor.A > 0 ? text.OutlineWidth * scale : 0;
        if (text.ShadowColor.A > 0)
            Glyphs(text, layout, rect, origin + new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale, scale, Fade(text.ShadowColor), truncate, true);
        if (outline > 0)
        {
            const int dirs = 12;
            for (var i = 0; i < dirs; i++)
            {
                var a = MathF.PI * 2 * i / dirs;
                Glyphs(text, layout, rect, origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, scale, Fade(text.OutlineColor), truncate, true);
            }
        }
        Glyphs(text, layout, rect, origin, scale, Fade(text.Color), truncate, false);

        if (text.CaretIndex >= 0)
        {
            var (x, top, height) = CaretPlace(text, layout, rect);
            var w = MathF.Max(1, 2.5f * scale * text.FontSize / 36f);
            Backend.FillRect(new Rect(origin.X + x * scale - w * 0.5f, origin.Y + (top + height * 0.15f) * scale, w, height * 0.7f * scale), Fade(text.CaretColor));
        }
    }

    void Glyphs(Text text, TextLayout layout, Rect rect, Vector2 origin, float scale, Color baseColor, bool truncate, bool forceColor)
    {
        var runs = layout.Runs;
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var o = text.LineOrigin(layout, li, rect);
            if (truncate && o.Y + line.Height > rect.Height + 0.5f && li > 0) break;
            var baseline = origin.Y + (o.Y - line.Top + line.Baseline) * scale;
            for (var g = line.Start; g < line.Start + line.Count; g++)
            {
                var glyph = layout.Glyphs[g];
                var color = baseColor;
                if (!forceColor && runs[glyph.Run].Color is { } rc) color = rc with { A = rc.A * baseColor.A };
                var px = glyph.Size * scale;
                Backend.DrawGlyph(glyph.Style, glyph.Codepoint, origin.X + (o.X + glyph.X) * scale, baseline, px, color);
            }
        }
    }

    /// <summary>Draws a layout with centred lines, its top left at <paramref name="topLeft"/> (window pixels), <paramref name="scale"/> pixels per unit.</summary>
    internal void DrawLayout(TextLayout layout, Vector2 topLeft, float scale, Color color, bool forceColor)
    {
        var lines = layout.Lines;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x0 = topLeft.X + (layout.Width - line.Width) * 0.5f * scale;
            var baseline = topLeft.Y + line.Baseline * scale;
            for (var g = line.Start; g < line.Start + line.Count; g++)
            {
                var glyph = layout.Glyphs[g];
                var c = !forceColor && layout.Runs[glyph.Run].Color is { } rc ? rc with { A = rc.A * color.A } : color;
                Backend.DrawGlyph(glyph.Style, glyph.Codepoint, x0 + glyph.X * scale, baseline, glyph.Size * scale, Fade(c));
            }
        }
    }

    static (float x, float top, float height) CaretPlace(Text text, TextLayout layout, Rect rect)
    {
        var index = text.CaretIndex;
        for (var li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var o = text.LineOrigin(layout, li, rect);
            var last = li == layout.Lines.Count - 1;
            if (index <= line.Start + line.Count - (last ? 0 : 1) || last)
            {
                var k = Math.Clamp(index - line.Start, 0, line.Count);
                var x = k < line.Count ? layout.Glyphs[line.Start + k].X : line.Count > 0 ? layout.Glyphs[line.Start + line.Count - 1].X + layout.Glyphs[line.Start + line.Count - 1].Advance : 0;
                if (line.Count == 0) o.X = (rect.Width) * ((int)text.Alignment % 3 * 0.5f);
                return (o.X + x, o.Y, line.Height);
            }
        }
        var h = text.FontSize * TextLayout.LineHeightFactor;
        return ((rect.Width) * ((int)text.Alignment % 3 * 0.5f), (rect.Height - h) * ((int)text.Alignment / 3 * 0.5f), h);
    }

    /// <summary>Makes sure the glyph atlases hold a label's characters before anything is drawn this frame.</summary>
    internal void Prepare(Text text, float scale)
    {
        var layout = text.Layout;
        if (text.Prepared == (layout, scale, Backend)) return;
        text.Prepared = (layout, scale, Backend);
        foreach (var group in layout.Glyphs.GroupBy(g => (g.Style, GlyphAtlases.Bucket(g.Size * scale))))
            Backend.PrepareGlyphs(group.Key.Style, group.Key.Item2, group.Select(g => g.Codepoint));
    }

    // ---- geometry helpers -----------------------------------------------------------------------------

    /// <summary>Runs a draw in the box's own frame: an unturned rectangle, turned by the current matrix when needed.</summary>
    void Turned(UiBox box, Action<Rect> draw)
    {
        if (!box.IsTurned) { draw(box.Rect); return; }
        Backend.PushTurn(box.Center, box.Rotation);
        try { draw(new Rect(-box.Size.X * 0.5f, -box.Size.Y * 0.5f, box.Size.X, box.Size.Y)); }
        finally { Backend.PopTurn(); }
    }

    /// <summary>A rectangle of the box's own frame in window pixels (bounds when the box is turned).</summary>
    static Rect ToScreen(UiBox box, Rect local)
    {
        if (!box.IsTurned) return local;
        return box.Rect; // scissor cannot turn: clip to the whole element
    }

    static Rect PartRect(Rect r, FillMethod method, int origin, float amount) => method switch
    {
        FillMethod.Vertical when origin == 1 => new Rect(r.X, r.Y, r.Width, r.Height * amount),
        FillMethod.Vertical => new Rect(r.X, r.YMax - r.Height * amount, r.Width, r.Height * amount),
        _ when origin == 1 => new Rect(r.XMax - r.Width * amount, r.Y, r.Width * amount, r.Height),
        _ => new Rect(r.X, r.Y, r.Width * amount, r.Height),
    };
}
