/*
 * Accepts the IUiBackend calls with empty bodies, so drawing code can run outside a pass without
 * checking for a missing backend.
 */
using System.Numerics;

namespace Kiln;

/// <summary>Draws nothing: the backend of a context outside any pass.</summary>
internal sealed class NullUiBackend : IUiBackend
{
    /// <summary>
    /// One shared instance is enough because the class keeps no state.
    /// </summary>
    public static readonly NullUiBackend Instance = new();

    public void BeginFrame(World world) { }
    public void EndFrame() { }
    public void SetScissor(Rect? clip) { }
    public void PushTurn(Vector2 centre, float degrees) { }
    public void PopTurn() { }
    public void FillRect(Rect r, Color color) { }
    public void FillRounded(Rect r, Color color, float radius) { }
    public void DrawPicture(Picture picture, Rect source, UiBox dest, Color tint) { }
    public void DrawPictureSliced(Picture picture, Rect source, Vector4 sourceBorder, Rect dest, Vector4 destBorder, Color tint) { }
    public void FillSweep(Picture? picture, Rect source, Rect r, Color color, int origin, bool clockwise, float amount, bool round) { }
    /// <summary>
    /// The codepoints are not enumerated, so a lazy sequence passed here does no work.
    /// </summary>
    public void PrepareGlyphs(FontStyle style, float pixelSize, IEnumerable<int> codepoints) { }
    public void DrawGlyph(FontStyle style, int codepoint, float penX, float baseline, float pixelSize, Color color) { }
}
