using System.Numerics;
using System.Text;

namespace Kiln.Testing;

/// <summary>One call the UI pass made: what, where (window pixels), in which colour, and what it drew.</summary>
public readonly record struct UiCall(string Op, Rect Area, Color Color, float Radius = 0, int Codepoint = 0, Picture? Picture = null, Rect? Clip = null);

/// <summary>A UI backend that draws nothing and records every call, for headless tests of the UI draw path.</summary>
public sealed class RecordingUiBackend : IUiBackend
{
    readonly List<UiCall> calls = [];
    Rect? clip;
    int turns;

    public IReadOnlyList<UiCall> Calls => calls;
    public int Frames { get; private set; }
    /// <summary>Glyphs asked for before drawing: (style, pixel size, codepoint).</summary>
    public List<(FontStyle style, float size, int codepoint)> Prepared { get; } = [];

    /// <summary>Draws the world's UI once into this recorder, forgetting what an earlier draw recorded.</summary>
    public RecordingUiBackend Draw(World world)
    {
        calls.Clear();
        Prepared.Clear();
        UiRenderer.Draw(world, this);
        return this;
    }

    /// <summary>The characters drawn, in drawing order, optionally only those of one colour.</summary>
    public string TextDrawn(Color? color = null)
    {
        var sb = new StringBuilder();
        foreach (var c in calls)
            if (c.Op == "glyph" && (color is null || Near(c.Color, color.Value))) sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    public IEnumerable<UiCall> Fills(Color color) => calls.Where(c => c.Op is "rect" or "rounded" && Near(c.Color, color));

    public static bool Near(Color a, Color b, float tolerance = 0.01f) =>
        MathF.Abs(a.R - b.R) <= tolerance && MathF.Abs(a.G - b.G) <= tolerance && MathF.Abs(a.B - b.B) <= tolerance && MathF.Abs(a.A - b.A) <= tolerance;

    void Add(UiCall call) => calls.Add(call with { Clip = clip });

    public void BeginFrame(World world) => Frames++;

    public void EndFrame()
    {
        if (turns != 0) throw new InvalidOperationException($"{turns} turns left open at the end of the pass");
    }

    public void SetScissor(Rect? r)
    {
        clip = r;
        calls.Add(new UiCall("clip", r ?? default, default, Clip: r));
    }

    public void PushTurn(Vector2 centre, float degrees)
    {
        turns++;
        Add(new UiCall("turn", new Rect(centre.X, centre.Y, 0, 0), default, Radius: degrees));
    }

    public void PopTurn()
    {
        turns--;
        Add(new UiCall("unturn", default, default));
    }

    public void FillRect(Rect r, Color color) => Add(new UiCall("rect", r, color));
    public void FillRounded(Rect r, Color color, float radius) => Add(new UiCall("rounded", r, color, radius));
    public void DrawPicture(Picture picture, Rect source, UiBox dest, Color tint) => Add(new UiCall("picture", dest.Rect, tint, Picture: picture));

    public void DrawPictureSliced(Picture picture, Rect source, Vector4 sourceBorder, Rect dest, Vector4 destBorder, Color tint) =>
        Add(new UiCall("sliced", dest, tint, Picture: picture));

    public void FillSweep(Picture? picture, Rect source, Rect r, Color color, int origin, bool clockwise, float amount, bool round) =>
        Add(new UiCall("sweep", r, color, amount, Picture: picture));

    public void PrepareGlyphs(FontStyle style, float pixelSize, IEnumerable<int> codepoints)
    {
        foreach (var c in codepoints) Prepared.Add((style, pixelSize, c));
    }

    public void DrawGlyph(FontStyle style, int codepoint, float penX, float baseline, float pixelSize, Color color) =>
        Add(new UiCall("glyph", new Rect(penX, baseline - pixelSize, pixelSize, pixelSize), color, pixelSize, codepoint));
}
