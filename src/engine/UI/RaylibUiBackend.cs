/*
 * Turns the UI's drawing calls into raylib and rlgl calls in window pixels. BeginFrame must come
 * first in a pass, since it checks the font and the window and sweeps old textures; EndFrame
 * closes any open scissor. Rounded shapes and sliced pictures both go through Nine, and radial
 * fills through Fan. Textures live in the static GlyphAtlases, ShapeTextures and PictureTextures
 * caches, which Forget empties together.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kiln;

/// <summary>
/// The UI pass in the open window: raylib quads over the shape, picture and glyph textures. Loads the
/// shipped font on first use; a new window (a new GL context) drops the textures made for the old one.
/// </summary>
public sealed unsafe class RaylibUiBackend : IUiBackend
{
    public static readonly RaylibUiBackend Instance = new();

    /// <summary>
    /// Handle of the window the textures belong to; 0 before the first frame and after Release.
    /// </summary>
    nint window;
    bool fontChecked, scissorOn;

    RaylibUiBackend() { }

    public void BeginFrame(World world)
    {
        if (!fontChecked)
        {
            // Set before the attempt, so a missing font is logged once and not every frame.
            fontChecked = true;
            if (!TextMeasurement.UseShippedFont()) Log.Error("UiRenderer: the shipped font is missing; text will not show");
        }
        var handle = (nint)Raylib.GetWindowHandle();
        if (handle != window)
        {
            // The old context's texture ids mean nothing in the new one, and unloading them could
            // delete textures that now carry the same ids.
            if (window != 0) Forget(unload: false);
            window = handle;
        }
        PictureTextures.Sweep();
    }

    public void EndFrame() => SetScissor(null);

    public void SetScissor(Rect? clip)
    {
        // Raylib's scissor does not nest, so the running one ends before another begins.
        if (scissorOn) Raylib.EndScissorMode();
        scissorOn = false;
        if (clip is not { } c) return;
        // Rounds outwards to whole pixels so partly covered ones stay visible: X 10.4 with width
        // 5.2 gives x 10 and w 6.
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(c.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(c.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
        scissorOn = true;
    }

    /// <summary>
    /// Until the matching PopTurn, the centre is the origin of the coordinates drawn, and positive
    /// degrees turn clockwise on screen.
    /// </summary>
    public void PushTurn(Vector2 centre, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
    }

    public void PopTurn() => Rlgl.PopMatrix();

    public void FillRect(Rect r, Color color) => Raylib.DrawRectangleRec(Rl(r), ToRl(color));

    public void FillRounded(Rect r, Color color, float radius)
    {
        if (radius < 0.75f) { FillRect(r, color); return; }
        var (tex, R) = ShapeTextures.Rounded(radius);
        // The source border is the texture's own corner size and the destination border the wanted
        // radius, so the corners scale if the two differ.
        Nine(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Vector4(R, R, R, R), r, new Vector4(radius), ToRl(color));
    }

    public void DrawPicture(Picture picture, Rect source, UiBox dest, Color tint)
    {
        var tex = PictureTextures.Get(picture);
        // Raylib puts the origin point at the rectangle's X and Y, so passing the centre with half
        // the size as origin rotates the picture about its middle.
        var dst = new Rectangle(dest.Center.X, dest.Center.Y, dest.Size.X, dest.Size.Y);
        Raylib.DrawTexturePro(tex, Rl(source), dst, dest.Size * 0.5f, dest.Rotation, ToRl(tint));
    }

    public void DrawPictureSliced(Picture picture, Rect source, Vector4 sourceBorder, Rect dest, Vector4 destBorder, Color tint) =>
        Nine(PictureTextures.Get(picture), Rl(source), sourceBorder, dest, destBorder, ToRl(tint));

    public void FillSweep(Picture? picture, Rect source, Rect r, Color color, int origin, bool clockwise, float amount, bool round)
    {
        var tex = picture is null ? ShapeTextures.White : PictureTextures.Get(picture);
        var src = picture is null ? new Rectangle(0, 0, 1, 1) : Rl(source);
        Fan(tex, src, picture is null ? 1 : tex.Width, picture is null ? 1 : tex.Height, r, ToRl(color), origin, clockwise, amount, round, picture is not null);
    }

    public void PrepareGlyphs(FontStyle style, float pixelSize, IEnumerable<int> codepoints) => GlyphAtlases.Require(style, pixelSize, codepoints);

    public void DrawGlyph(FontStyle style, int codepoint, float penX, float baseline, float pixelSize, Color color) =>
        GlyphAtlases.Draw(style, codepoint, penX, baseline, pixelSize, ToRl(color));

    /// <summary>Frees the UI's textures (glyph atlases, shapes, pictures); call before the window closes.</summary>
    public void Release()
    {
        Forget(unload: true);
        window = 0;
    }

    static void Forget(bool unload)
    {
        GlyphAtlases.Clear(unload);
        ShapeTextures.Clear(unload);
        PictureTextures.Clear(unload);
    }

    static Rectangle Rl(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    internal static RlColor ToRl(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));

    /// <summary>Nine-slice draw: source border (left, top, right, bottom) in texture pixels, destination border in window pixels.</summary>
    static void Nine(Texture2D tex, Rectangle src, Vector4 sb, Rect dst, Vector4 db, RlColor color)
    {
        // Borders shrink together when the destination is smaller than both of them.
        var kx = db.X + db.Z > dst.Width && db.X + db.Z > 0 ? dst.Width / (db.X + db.Z) : 1;
        var ky = db.Y + db.W > dst.Height && db.Y + db.W > 0 ? dst.Height / (db.Y + db.W) : 1;
        // Borders of 20 and 20 in a width of 30 give a factor of 0.75, so each becomes 15 and the
        // middle column vanishes.
        db = new Vector4(db.X * kx, db.Y * ky, db.Z * kx, db.W * ky);
        // Four cut positions per axis bound the three columns and three rows, in the source and in
        // the destination.
        Span<float> sx = [src.X, src.X + sb.X, src.X + src.Width - sb.Z, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + sb.Y, src.Y + src.Height - sb.W, src.Y + src.Height];
        Span<float> dx = [dst.X, dst.X + db.X, dst.XMax - db.Z, dst.XMax];
        Span<float> dy = [dst.Y, dst.Y + db.Y, dst.YMax - db.W, dst.YMax];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var dw = dx[i + 1] - dx[i];
                var dh = dy[j + 1] - dy[j];
                if (dw <= 0.01f || dh <= 0.01f) continue;
                // The minimum keeps the source size positive where borders meet or cross; raylib
                // would flip a negative one.
                var s = new Rectangle(sx[i], sy[j], MathF.Max(0.001f, sx[i + 1] - sx[i]), MathF.Max(0.001f, sy[j + 1] - sy[j]));
                Raylib.DrawTexturePro(tex, s, new Rectangle(dx[i], dy[j], dw, dh), Vector2.Zero, 0, color);
            }
        }
    }

    static void Fan(Texture2D tex, Rectangle src, float texW, float texH, Rect r, RlColor color, int origin, bool clockwise, float amount, bool round, bool textured)
    {
        // A full turn takes 96 triangles and a quarter 24, never fewer than 3.
        var segments = Math.Max(3, (int)MathF.Ceiling(96 * amount));
        // With y down, -90 degrees points up, so origins 0 to 3 start at top, right, bottom and
        // left; the mask wraps other values into that range.
        var start = (-90 + 90 * (origin & 3)) * MathX.Deg2Rad;
        var sweep = MathF.PI * 2 * amount * (clockwise ? 1 : -1);
        var c = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;

        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (round) return c + new Vector2(d.X * hw, d.Y * hh);
            // Distance along the ray to the nearer side: with half sizes 50 and 20 at 45 degrees,
            // the sides are 70.7 and 28.3 away, so the point lands at (20, 20) from the centre. A
            // nearly zero component is left out to avoid dividing by it.
            var t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            return c + d * t;
        }

        // Maps a place in the destination to the same relative place in the source, as a 0..1
        // texture coordinate; the destination must not have zero width or height.
        Vector2 Uv(Vector2 p) => new((src.X + (p.X - r.X) / r.Width * src.Width) / texW, (src.Y + (p.Y - r.Y) / r.Height * src.Height) / texH);

        Rlgl.SetTexture(textured ? tex.Id : ShapeTextures.White.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var prev = Edge(start);
        for (var i = 1; i <= segments; i++)
        {
            var next = Edge(start + sweep * i / segments);
            // Raylib keeps counter-clockwise triangles (as seen on screen).
            var ccw = (prev.X - c.X) * (next.Y - c.Y) - (prev.Y - c.Y) * (next.X - c.X) < 0;
            // A clockwise sweep gives a positive cross product, so its two edge points are
            // swapped.
            var (a, b) = ccw ? (prev, next) : (next, prev);
            Vertex(c);
            Vertex(a);
            Vertex(b);
            prev = next;
        }
        Rlgl.End();
        // Resets the texture so that later drawing does not pick this one up.
        Rlgl.SetTexture(0);

        void Vertex(Vector2 p)
        {
            var uv = textured ? Uv(p) : new Vector2(0.5f);
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }
}
