/*
 * Checks the UI pass by drawing a UiScene into RecordingUiBackend, which keeps the operation,
 * colour, area, clip and radius of the calls in order. A test builds its elements, steps the scene
 * once, draws s.World and inspects the recorded list. Boxes get different colours so that their
 * calls can be told apart. The world label tests change things between draws without another step,
 * so the pass itself has to pick the change up.
 */
using System.Numerics;

namespace Kiln.Tests.UiTests;

/// <summary>The UI pass, headless: what it hands the backend, in which order, colour, place and clip.</summary>
public class UiDrawTests
{
    static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>
    /// Fails in the middle of the pass, to show that one bad graphic does not stop those after it.
    /// </summary>
    sealed class Broken : Graphic
    {
        protected internal override void Draw(UiDrawContext ctx) => throw new InvalidOperationException("broken graphic");
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_with_their_groups_opacity_and_a_hidden_group_is_skipped()
    {
        using var s = new UiScene(1000, 800);
        // Created before the other boxes but with sorting order 5, so its blue box must still be
        // drawn last.
        var front = UI.CreateCanvas("Front", 5, new Vector2(1000, 800), 0);
        s.Box("FrontBox", front.RectTransform!, 10, 10, 100, 50, Blue);
        s.Box("BackBox", s.Root, 10, 10, 100, 50, Red);
        var faded = UI.CreateRect("Faded", s.Root).Stretch().SceneObject.AddComponent<PanelGroup>();
        faded.Alpha = 0.5f;
        s.Box("FadedBox", faded.Transform, 200, 300, 40, 40, Green);
        var hidden = UI.CreateRect("Hidden", s.Root).Stretch().SceneObject.AddComponent<PanelGroup>();
        hidden.Alpha = 0;
        s.Box("HiddenBox", hidden.Transform, 0, 0, 10, 10, Grey);
        // The box gets no colour and is drawn white, which is the third colour expected below;
        // Broken sits on the same object as that image.
        s.Box("Broken", s.Root, 0, 0, 10, 10).AddComponent<Broken>();
        s.Step();

        using var logs = new LogCapture();
        var fills = new RecordingUiBackend().Draw(s.World).Calls.Where(c => c.Op is "rect" or "rounded").ToList();

        Assert.Equal(4, fills.Count); // the broken graphic is logged; its own image still draws
        // Within the root canvas the order is that of creation: red, green at half opacity from
        // its group, white. Grey is missing because its group has opacity 0.
        Assert.Equal([Red, Green with { A = 0.5f }, new Color(1, 1, 1), Blue], fills.Select(f => f.Color));
        Assert.Equal(new Rect(10, 10, 100, 50), fills[0].Area);
        Assert.Equal(new Rect(200, 300, 40, 40), fills[1].Area);
        Assert.Contains(logs.Texts, t => t.Contains("broken graphic"));
    }

    /// <summary>A camera 10 units back and a label without outline at the origin, in the middle of the window.</summary>
    static TextLabel3D LabelInView(string name, string text)
    {
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var label = new SceneObject(name).AddComponent<TextLabel3D>();
        label.Text = text;
        // With no outline each glyph is drawn once, so TextDrawn returns exactly the label's text.
        label.OutlineWidth = 0;
        return label;
    }

    [Fact]
    public void A_world_label_kept_laid_out_draws_its_new_text_once_it_changes()
    {
        using var s = new UiScene(1000, 800);
        var label = LabelInView("Count", "66");
        s.Step();
        var rec = new RecordingUiBackend();
        Assert.Equal("66", rec.Draw(s.World).TextDrawn());
        // No step follows, so a layout kept from the first draw would show as "66" again.
        label.Text = "132";
        Assert.Equal("132", rec.Draw(s.World).TextDrawn());
        // "66" contains no 3, so this glyph can only have been prepared for the new text.
        Assert.Contains(rec.Prepared, p => p.codepoint == '3');
        label.FontStyle = FontStyle.Regular;
        label.Text = "7";
        Assert.Equal("7", rec.Draw(s.World).TextDrawn());
        Assert.Contains(rec.Prepared, p => p.codepoint == '7' && p.style == FontStyle.Regular);
    }

    [Fact]
    public void A_world_label_under_a_bar_that_hides_them_is_not_drawn_and_comes_back_when_the_bar_goes()
    {
        using var s = new UiScene(1000, 800);
        LabelInView("Stair", "x1.2");
        // A bar across the middle of the window, where the label lands.
        var bar = s.Box("Bar", s.Root, 0, 380, 1000, 40, Blue);
        s.Step();
        var rec = new RecordingUiBackend();
        Assert.Equal("x1.2", rec.Draw(s.World).TextDrawn());

        // The bar covers y 380 to 420 and the label lands near 400. The draw above shows that
        // overlap alone hides nothing; the flag is what does.
        bar.HidesWorldLabels = true;
        Assert.Equal("", rec.Draw(s.World).TextDrawn());
        // 300 units up leaves the bar well clear of the middle.
        bar.RectTransform.AnchoredPosition += new Vector2(0, 300);
        Assert.Equal("x1.2", rec.Draw(s.World).TextDrawn());
        // Back over the label first, so that switching the bar off is the only reason the label
        // returns.
        bar.RectTransform.AnchoredPosition -= new Vector2(0, 300);
        bar.SceneObject.SetActive(false);
        Assert.Equal("x1.2", rec.Draw(s.World).TextDrawn());
    }

    [Fact]
    public void A_label_draws_its_shadow_then_its_outline_then_its_glyphs_left_to_right_inside_its_rectangle()
    {
        using var s = new UiScene(1000, 800);
        var label = UI.CreateText("Caption", s.Root, "关卡12", 40, Color.White, TextAnchor.MiddleCenter);
        // Anchor and pivot are both the top-left corner, so the label covers x 100 to 500 and y
        // 100 to 180, the ranges checked at the end.
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(400, 80), new Vector2(0, 1));
        label.ShadowColor = new Color(0, 0, 0, 0.5f);
        label.OutlineColor = Blue;
        label.OutlineWidth = 3;
        s.Step();

        var rec = new RecordingUiBackend().Draw(s.World);

        Assert.Equal("关卡12", rec.TextDrawn(label.ShadowColor));
        // The outline is twelve copies of the text, each drawn whole before the next begins, as
        // the repeated string shows.
        Assert.Equal(string.Concat(Enumerable.Repeat("关卡12", 12)), rec.TextDrawn(Blue));
        Assert.Equal("关卡12", rec.TextDrawn(Color.White));
        var glyphs = rec.Calls.Where(c => c.Op == "glyph").ToList();
        Assert.True(RecordingUiBackend.Near(glyphs[0].Color, label.ShadowColor));
        Assert.True(RecordingUiBackend.Near(glyphs[^1].Color, Color.White));
        var fill = glyphs.Where(g => RecordingUiBackend.Near(g.Color, Color.White)).ToList();
        // Pairs each glyph with its right neighbour; four glyphs give three comparisons.
        Assert.True(fill.Zip(fill.Skip(1)).All(p => p.First.Area.X < p.Second.Area.X), "glyphs go left to right");
        Assert.All(fill, g => Assert.InRange(g.Area.X, 100, 500));
        Assert.All(fill, g => Assert.InRange(g.Area.YMax, 100, 180)); // baselines inside the label
        foreach (var c in "关卡12") Assert.Contains(rec.Prepared, p => p.codepoint == c);
    }

    [Fact]
    public void A_mask_clips_its_children_to_its_rectangle_and_a_turned_image_is_drawn_turned()
    {
        using var s = new UiScene(1000, 800);
        var mask = s.Box("Mask", s.Root, 100, 100, 200, 100, Grey);
        // The mask covers 100 to 300 across and 100 to 200 down. Its child is 400 × 400, so the
        // child's clip must be the mask's rectangle, while the mask's own image has no clip.
        mask.AddComponent<RectMask>();
        s.Box("Inside", mask.Transform, 0, 0, 400, 400, Red);
        var turned = s.Box("Turned", s.Root, 500, 500, 100, 100, Blue);
        turned.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 30 * MathX.Deg2Rad);
        s.Step();

        var calls = new RecordingUiBackend().Draw(s.World).Calls;

        var inside = calls.Single(c => c.Op is "rect" or "rounded" && c.Color == Red);
        Assert.Equal(new Rect(100, 100, 200, 100), inside.Clip);
        Assert.Null(calls.Single(c => c.Color == Grey).Clip);
        var i = calls.ToList().FindIndex(c => c.Color == Blue);
        // The turn has to come right before the image and be undone right after it, or later calls
        // would be drawn turned too. For a turn the Radius field holds the angle in degrees; its
        // sign is ignored here.
        Assert.Equal("turn", calls[i - 1].Op);
        Assert.Equal(30, MathF.Abs(calls[i - 1].Radius), 2);
        Assert.Equal("unturn", calls[i + 1].Op);
        // The clip must be gone by the last call, not left set after the masked children.
        Assert.Null(calls[^1].Clip);
    }

    [Fact]
    public void Particles_without_a_sprite_are_round_dots_unless_the_layer_draws_its_own()
    {
        using var s = new UiScene(800, 600);
        var layer = UI.CreateRect("Fx", s.Root).Stretch().SceneObject.AddComponent<UIParticleLayer>();
        layer.Color = Green;
        var target = UI.CreateRect("Counter", s.Root);
        layer.Play(3, new Vector2(400, 300), target);
        s.Step();

        var dots = new RecordingUiBackend().Draw(s.World).Calls.Where(c => c.Op == "rounded").ToList();
        Assert.Equal(3, dots.Count);
        // A corner radius of half the width makes the rounded rectangle a circle.
        Assert.All(dots, d => Assert.Equal(d.Area.Width * 0.5f, d.Radius, 3));

        var own = 0;
        // The callback replaces the built-in dot: it runs once for each of the three particles,
        // and no rounded call is left.
        layer.DrawParticle = (_, _, _) => own++;
        Assert.DoesNotContain(new RecordingUiBackend().Draw(s.World).Calls, c => c.Op == "rounded");
        Assert.Equal(3, own);
    }
}
