using System.Numerics;

namespace Kiln;

/// <summary>
/// Where the UI pass draws, in window pixels (y down). The window draws through raylib
/// (<see cref="RaylibUiBackend"/>); tests hand the pass a backend that records the calls.
/// </summary>
public interface IUiBackend
{
    /// <summary>Before the pass of a frame (the window and its textures may be new).</summary>
    void BeginFrame(World world);
    void EndFrame();
    /// <summary>Limits drawing to a window rectangle; null draws everywhere.</summary>
    void SetScissor(Rect? clip);
    /// <summary>Turns what follows by <paramref name="degrees"/> (clockwise) about <paramref name="centre"/> until <see cref="PopTurn"/>.</summary>
    void PushTurn(Vector2 centre, float degrees);
    void PopTurn();
    void FillRect(Rect r, Color color);
    /// <summary>A rectangle with rounded corners; <paramref name="radius"/> is at most half the shorter side.</summary>
    void FillRounded(Rect r, Color color, float radius);
    /// <summary>The <paramref name="source"/> pixels of a picture into a box, turned about its centre.</summary>
    void DrawPicture(Picture picture, Rect source, UiBox dest, Color tint);
    /// <summary>Nine-slice: borders (left, top, right, bottom) in source pixels and in window pixels.</summary>
    void DrawPictureSliced(Picture picture, Rect source, Vector4 sourceBorder, Rect dest, Vector4 destBorder, Color tint);
    /// <summary>
    /// A sweep from the centre of <paramref name="r"/> (origin 0 top, 1 right, 2 bottom, 3 left) over
    /// <paramref name="amount"/> of a turn, filled with a colour or a picture's <paramref name="source"/> pixels;
    /// <paramref name="round"/> keeps it inside the ellipse of the rectangle.
    /// </summary>
    void FillSweep(Picture? picture, Rect source, Rect r, Color color, int origin, bool clockwise, float amount, bool round);
    /// <summary>Readies the glyphs of a style and pixel size before the pass draws them.</summary>
    void PrepareGlyphs(FontStyle style, float pixelSize, IEnumerable<int> codepoints);
    void DrawGlyph(FontStyle style, int codepoint, float penX, float baseline, float pixelSize, Color color);
}
