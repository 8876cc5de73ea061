/*
 * Checks the turning figure in the shop: that it fits its preview area at several window shapes,
 * and that a random unlock plays its reveal and then calms down. OpenShop prepares the store and
 * window and opens the shop, Figure picks the model on show, and OnScreen and TurnedAway measure
 * it through the scene's camera. The tests sample these measures over time, since the figure keeps
 * moving.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class ShopPreviewTests
{
    /// <summary>
    /// Window size, coins and skins are all set before LoadMain, so the scene starts with them. The
    /// caller owns the returned harness and must dispose it.
    /// </summary>
    static GameHarness OpenShop(int width, int height, int coins, int skin, params int[] unlocked)
    {
        var game = new GameHarness(load: false);
        game.World.Device.ScreenWidth = width;
        game.World.Device.ScreenHeight = height;
        game.Store.SetInt("COINS", coins);
        game.Store.SetInt("LastSkin", skin);
        foreach (var i in unlocked) game.Store.SetInt("ITEMUNLOCKED" + i, 1);
        game.LoadMain();
        game.Scene.Hud.ShopButton.Press();
        game.Run(2);
        return game;
    }

    /// <summary>
    /// Single throws unless exactly one child of the turntable is active, so two figures showing at
    /// once also fail the test.
    /// </summary>
    static Transform Figure(GameHarness game)
    {
        var turntable = game.Scene.Hud.Shop.Shop.rotatingItemParent!;
        return Enumerable.Range(0, turntable.ChildCount).Select(turntable.GetChild).Single(t => t.SceneObject.ActiveSelf);
    }

    /// <summary>Where the figure, accessory included, lands in the window (pixels, origin top left).</summary>
    static Rect OnScreen(GameHarness game, Transform figure)
    {
        var mesh = figure.SceneObject.GetComponent<CharacterModel>()!.NearMesh;
        var toWorld = figure.LocalToWorld;
        // The bounds start inside out, so the first vertex sets all four.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in mesh.Positions)
        {
            var s = game.Scene.Camera.WorldToScreenPoint(Vector3.Transform(p, toWorld));
            // A point behind the camera could still give plausible x and y values, so its depth is
            // checked before it counts.
            Assert.True(s.Z > 0);
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Degrees the figure is turned away from the camera (0 = facing it).</summary>
    static float TurnedAway(GameHarness game, Transform figure)
    {
        var camera = game.Scene.Camera.Transform.Rotation;
        // Undoing the camera's rotation gives the figure's forward in camera space. A forward of
        // (0, 0, -1) gives atan2(0, 1) = 0, facing the player; (1, 0, 0) gives 90 degrees.
        var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, figure.Rotation), Quaternion.Inverse(camera));
        return MathF.Atan2(forward.X, -forward.Z) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData(540, 960, 4)] // the wizard: the tallest hat
    [InlineData(540, 960, 7)] // the angel: the halo over the head
    [InlineData(900, 600, 3)]
    [InlineData(1920, 1080, 7)]
    [InlineData(800, 800, 1)] // square: the top hat
    public void The_whole_figure_stands_in_the_clear_facing_the_player_and_turns_slowly(int width, int height, int skin)
    {
        using var game = OpenShop(width, height, 0, skin, 0, skin);
        var window = game.Scene.Hud.Shop;
        var area = window.PreviewArea.GetScreenRect();
        var figure = Figure(game);
        Assert.Equal("Preview_" + skin, figure.Name);

        var angles = new List<float>();
        // Forty samples a quarter of a second apart cover ten seconds, long enough to see the sway
        // reach more than 40 degrees from end to end.
        for (var i = 0; i < 40; i++)
        {
            var box = OnScreen(game, figure);
            Assert.True(box.XMin >= area.XMin - 1 && box.XMax <= area.XMax + 1 && box.YMin >= area.YMin - 1 && box.YMax <= area.YMax + 1,
                $"figure {box} outside the preview area {area}");
            // Not a speck either: it fills most of the area's height.
            Assert.True(box.Height > area.Height * 0.5f, $"figure {box} in {area}");
            var away = TurnedAway(game, figure);
            Assert.InRange(away, -55f, 55f);
            angles.Add(away);
            game.RunSeconds(0.25);
        }
        Assert.True(angles.Max() - angles.Min() > 40, "it turns");
        // Each step is small: a slow sway, not a spin.
        Assert.All(angles.Zip(angles.Skip(1)), a => Assert.True(MathF.Abs(a.First - a.Second) < 12));

        // The area itself is clear of the title and the card, and inside the window.
        static bool Apart(Rect a, Rect b) => a.XMax <= b.XMin + 0.5f || b.XMax <= a.XMin + 0.5f || a.YMax <= b.YMin + 0.5f || b.YMax <= a.YMin + 0.5f;
        var title = ((RectTransform)window.Title.Transform).GetScreenRect();
        var panel = window.Panel.RectTransform.GetScreenRect();
        // Apart needs a gap on just one axis and forgives half a pixel of overlap, so edges that
        // touch still pass.
        Assert.True(Apart(area, title) && Apart(area, panel), $"area {area}, title {title}, panel {panel}");
        Assert.True(area.XMin >= 0 && area.YMin >= 0 && area.XMax <= width && area.YMax <= height, area.ToString());
    }

    [Fact]
    public void A_random_unlock_reveals_the_new_skin_then_the_preview_settles()
    {
        // The coins pay for exactly one unlock, and of skins 0 to 8 only 7 is still locked, so the
        // random pick has a known result.
        using var game = OpenShop(540, 960, ShopWindow.ItemPrice, 0, 0, 1, 2, 3, 4, 5, 6, 8);
        var preview = game.World.FindComponent<ShopPreview>()!;
        var window = game.Scene.Hud.Shop;
        // Read before the unlock. The scales sampled below are divided by it, so 1.05 means five
        // percent larger than at rest.
        var rest = preview.Transform.LocalScale.X;
        window.UnlockRandomButton.Press();
        Assert.True(game.World.RunUntil(() => !window.Shop.unlocking, 400));

        Assert.Equal("Preview_7", Figure(game).Name);
        Assert.True(preview.IsRevealing);
        Assert.True(preview.IsCaptionShown);
        Assert.Equal("新皮肤！", window.RevealCaption.Value);
        var scales = new List<float>();
        var turns = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            game.Run(1);
            scales.Add(preview.Transform.LocalScale.X / rest);
            // The figure is looked up and measured on each frame, because a turn this quick could
            // pass unseen between sparse samples.
            turns.Add(TurnedAway(game, Figure(game)));
        }
        Assert.True(scales.Max() > 1.05f && scales.Min() < 0.9f, "it pops");
        Assert.Contains(turns, a => MathF.Abs(a) > 120); // one quick turn, round the back

        // Sixty frames of the reveal have already passed, so waiting the full caption time again
        // takes the preview beyond its end.
        game.RunSeconds(ShopPreview.CaptionSeconds);
        Assert.False(preview.IsRevealing);
        Assert.False(preview.IsCaptionShown);
        Assert.Equal(rest, preview.Transform.LocalScale.X, 4);
        Assert.InRange(TurnedAway(game, Figure(game)), -55f, 55f);
    }
}
