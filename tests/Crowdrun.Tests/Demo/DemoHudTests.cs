/*
 * Drives the demo's interface through a DemoStage with simulated pointer presses, moves and
 * releases. The tests share one concern: a gesture that begins on a button or slider must act on
 * that control and leave the crowd unsteered, while one that begins on the open road must steer.
 * Steer.Steered tells whether the crowd was steered, and Confetti.Bursts counts the bursts,
 * including the one played at the start.
 */
using System.Numerics;
using Crowdrun.Demo;
using Kiln;

namespace Crowdrun.Tests.DemoTests;

public class DemoHudTests
{
    [Theory]
    [InlineData("ChineseSimplified", "关卡 12", "温馨提示：随机皮肤的解锁概率为12.5%")]
    [InlineData("English", "Level 12", "Tip: the chance to unlock a random skin is 12.5%")]
    public void The_interface_shows_the_level_title_and_the_tip_and_bursts_confetti_at_start(string language, string title, string tip)
    {
        using var stage = new DemoStage(language: language);
        Assert.Equal(title, stage.Hud.Title.Value);
        Assert.Equal(tip, stage.Hud.Tip.Value);
        // The tip has to fit on a single line in both languages, so a longer text or a larger font
        // can fail here.
        Assert.Single(stage.Hud.Tip.Layout.Lines);
        Assert.Equal(1, stage.Hud.Confetti.Bursts);
        Assert.Equal(DemoConfetti.PiecesPerBurst, stage.Hud.Confetti.Effect.ParticleCount);
    }

    [Fact]
    public void Pressing_the_button_bursts_confetti_plays_the_click_and_does_not_steer()
    {
        using var stage = new DemoStage();
        var hud = stage.Hud;
        // Without this wait, leftover pieces of the start burst would add to the particle count
        // checked after the click.
        stage.RunSeconds(4); // the start burst has settled
        Assert.Equal(0, hud.Confetti.Effect.ParticleCount);
        var button = DemoStage.CenterOf(hud.BurstButton);

        stage.Press(button);
        Assert.True(stage.World.Input.PointerOverUI);
        stage.MoveTo(button + new Vector2(60, 0)); // still on the button: a click, not a drag of the crowd
        stage.Release();

        Assert.True(stage.World.Input.PointerOverUI);
        // One burst from the start and one from this click; the particle count below is that of a
        // single burst because the first has died out.
        Assert.Equal(2, hud.Confetti.Bursts);
        Assert.True(hud.Confetti.Effect.IsPlaying);
        Assert.Equal(DemoConfetti.PiecesPerBurst, hud.Confetti.Effect.ParticleCount);
        Assert.NotNull(hud.Click);
        Assert.True(hud.Sound.IsPlaying);
        Assert.Equal(0, stage.Parts.Steer.Steered);
    }

    [Fact]
    public void A_drag_on_the_road_steers_the_crowd()
    {
        using var stage = new DemoStage();
        var start = new Vector2(270, 480);
        // Confirms that no interface element lies under the starting point; otherwise the press
        // would go to that element and the test would prove nothing about steering.
        Assert.Null(UiEventSystem.Of(stage.World).Raycast(start));

        stage.Press(start);
        Assert.False(stage.World.Input.PointerOverUI);
        var x = stage.Parts.Squad.Position.X;
        stage.MoveTo(start - new Vector2(40, 0));
        stage.Release();

        Assert.True(stage.Parts.Steer.Steered > 0.5f);
        // The drag goes 40 pixels to the left, so the squad's X must fall, which also catches a
        // reversed direction.
        Assert.True(stage.Parts.Squad.Position.X < x);
        Assert.Equal(1, stage.Hud.Confetti.Bursts);
    }

    [Fact]
    public void Dragging_the_slider_sets_the_crowd_speed_and_its_label_without_steering()
    {
        using var stage = new DemoStage();
        var hud = stage.Hud;
        var track = ((RectTransform)hud.SpeedSlider.Transform).GetScreenRect();

        // Pressing 4 pixels inside the left end must already give exactly the minimum, before any
        // movement.
        stage.Press(new Vector2(track.XMin + 4, track.Center.Y));
        Assert.True(stage.World.Input.PointerOverUI);
        Assert.Equal(DemoHud.MinSpeed, hud.SpeedSlider.Value);
        stage.MoveTo(new Vector2(track.XMax + 80, track.Center.Y)); // past the end: clamped
        stage.Release();

        Assert.Equal(DemoHud.MaxSpeed, hud.SpeedSlider.Value);
        // The slider's value must reach the running crowd as well as the label, so both are
        // checked.
        Assert.Equal(DemoHud.MaxSpeed, stage.Parts.Run.SpeedScale);
        Assert.Equal("×2.0", hud.SpeedLabel.Value);
        Assert.Equal(0, stage.Parts.Steer.Steered);
        // Still only the start burst: using the slider must not set off the button's confetti.
        Assert.Equal(1, hud.Confetti.Bursts);
    }
}
