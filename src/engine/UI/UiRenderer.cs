namespace Kiln;

/// <summary>
/// Draws the UI of a world: world-space labels first (but for those a graphic that hides them covers), then every canvas in sorting order (see
/// <see cref="UiTree"/>) with opacity and clipping, through an <see cref="IUiBackend"/>. In the window the
/// backend is raylib's (add the pass with <see cref="AttachTo"/>); tests draw headless with a recorder.
/// </summary>
public static class UiRenderer
{
    /// <summary>The window's UI pass.</summary>
    public static void Draw(World world) => Draw(world, RaylibUiBackend.Instance);

    public static void Draw(World world, IUiBackend backend)
    {
        var ctx = world.Service(static w => new UiDrawContext(w));
        ctx.Backend = backend;
        backend.BeginFrame(world);
        try
        {
            var nodes = UiEventSystem.Of(world).CollectNodes();
            WorldLabels.Draw(world, ctx, nodes);
            foreach (var n in nodes)
                if (n.Graphic is Text t && n.Alpha > 0) ctx.Prepare(t, t.Transform.LossyScale.Y);
            foreach (var n in nodes)
            {
                if (n.Alpha <= 0.001f) continue;
                ctx.Alpha = n.Alpha;
                ctx.SetClip(n.Clip);
                try { n.Graphic.Draw(ctx); }
                catch (Exception e) { Log.Error($"UiRenderer: {n.Graphic}: {e.GetType().Name}: {e.Message}"); }
            }
        }
        finally
        {
            ctx.Alpha = 1;
            ctx.End();
            backend.EndFrame();
        }
    }

    /// <summary>Adds the UI pass to a window renderer's overlays (once).</summary>
    public static void AttachTo(RaylibRenderer renderer)
    {
        // Layout made from now on (toasts sized before the first frame) measures with the real font.
        TextMeasurement.UseShippedFont();
        Action<World> pass = Draw;
        if (!renderer.Overlays.Contains(pass)) renderer.Overlays.Add(pass);
    }

    /// <summary>Frees the UI's textures (glyph atlases, shapes, pictures); call before the window closes.</summary>
    public static void Release() => RaylibUiBackend.Instance.Release();
}
