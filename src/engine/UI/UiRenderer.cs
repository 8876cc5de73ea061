namespace Kiln;

/// <summary>
/// Draws the UI of a world in the window's 2D pass: world-space labels first, then every canvas in
/// sorting order (see <see cref="UiTree"/>) with opacity and clipping. Add <see cref="Draw"/> to the
/// window renderer's overlay passes. Needs an open window; loads the shipped font on first use and
/// switches text measurement to it.
/// </summary>
public static unsafe class UiRenderer
{
    static nint window;
    static bool fontChecked;

    public static void Draw(World world)
    {
        if (!fontChecked)
        {
            fontChecked = true;
            if (!TextMeasurement.UseShippedFont()) Log.Error("UiRenderer: the shipped font is missing; text will not show");
        }
        var handle = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (handle != window)
        {
            // A new window means a new GL context: textures made for the old one are gone with it.
            if (window != 0) Forget();
            window = handle;
        }
        var ctx = world.Service(static w => new UiDrawContext(w));
        PictureTextures.Sweep();
        try
        {
            WorldLabels.Draw(world, ctx);
            var nodes = UiEventSystem.Of(world).CollectNodes();
            foreach (var n in nodes)
                if (n.Graphic is Text t && n.Alpha > 0) UiDrawContext.Prepare(t, t.Transform.LossyScale.Y);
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
    public static void Release()
    {
        GlyphAtlases.Clear(unload: true);
        ShapeTextures.Clear(unload: true);
        PictureTextures.Clear(unload: true);
        window = 0;
    }

    static void Forget()
    {
        GlyphAtlases.Clear(unload: false);
        ShapeTextures.Clear(unload: false);
        PictureTextures.Clear(unload: false);
    }
}
