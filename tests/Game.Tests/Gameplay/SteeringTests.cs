/*
 * Checks how the squad is steered sideways and driven forward, first by direct calls on the squad,
 * then through scripted pointer and arrow keys. A drag has two steps: StoreClickedPosition fixes
 * the X the drag starts from, and GetSlideValue then moves the squad towards that X plus the slide
 * times MoveCoefficient, held inside the steering limit. Calls on the squad act at once, while
 * keys and forward motion need frames run by the harness.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class SteeringTests
{
    [Fact]
    public void A_drag_to_the_edge_stops_at_half_the_road_less_the_squad_radius()
    {
        using var game = new GameHarness();
        var squad = game.Squad;
        squad.StoreClickedPosition();
        // The slide aims past the road's edge. A call leaves 0.7 of the gap, so after 60 calls
        // about 5e-10 of it remains and X equals the limit to three decimals.
        for (var i = 0; i < 60; i++) squad.GetSlideValue(new Vector2(10, 0));
        var single = squad.Transform.Position.X;
        Assert.Equal(SceneSettings.PlatformWidth / 2 - SceneSettings.RadiusFactor, single, 3);

        // With the starting runner this makes 100. The limits asserted for 1 and 100 runners, 1
        // and 10 times RadiusFactor, fit a radius that grows with the square root of the count.
        game.Scene.Formation.AddInitialRunners(99);
        for (var i = 0; i < 60; i++) squad.GetSlideValue(new Vector2(10, 0));
        Assert.Equal(SceneSettings.PlatformWidth / 2 - 10 * SceneSettings.RadiusFactor, squad.Transform.Position.X, 3);
        Assert.True(squad.Transform.Position.X < single);
    }

    [Fact]
    public void A_squad_wider_than_the_road_stays_centred_instead_of_failing()
    {
        using var game = new GameHarness();
        var squad = game.Squad;
        // Half of this road is 0.5, less than the radius of 100 runners, so a plain subtraction
        // would turn the limit negative; it has to stop at 0.
        squad.platformWidth = 1f;
        game.Scene.Formation.AddInitialRunners(99);
        Assert.Equal(0f, squad.GetSteeringLimit());
        squad.StoreClickedPosition();
        squad.GetSlideValue(new Vector2(5, 0));
        // A NaN that reached X would stay there, because easing from NaN gives NaN again.
        squad.GetSlideValue(new Vector2(float.NaN, 0));
        Assert.Equal(0f, squad.Transform.Position.X);
    }

    [Fact]
    public void Each_drag_event_closes_thirty_percent_of_the_remaining_distance()
    {
        using var game = new GameHarness();
        var squad = game.Squad;
        squad.StoreClickedPosition();
        var s = new Vector2(2f / SceneSettings.MoveCoefficient, 0); // target X = 2
        squad.GetSlideValue(s);
        Assert.Equal(0.6f, squad.Transform.Position.X, 5);
        squad.GetSlideValue(s);
        Assert.Equal(0.6f + 1.4f * 0.3f, squad.Transform.Position.X, 5);
        game.Run(10); // no drag events: no sideways motion
        Assert.Equal(0.6f + 1.4f * 0.3f, squad.Transform.Position.X, 5);
        // A new press takes the present X of 1.02 as its base, so a zero slide aims at where the
        // squad already stands. With the old base of 0 it would be pulled back to 0.714.
        squad.StoreClickedPosition();
        squad.GetSlideValue(Vector2.Zero);
        Assert.Equal(0.6f + 1.4f * 0.3f, squad.Transform.Position.X, 5);
    }

    [Fact]
    public void After_the_finish_line_the_squad_is_centred_and_drags_do_nothing()
    {
        using var game = new GameHarness();
        var squad = game.Squad;
        squad.StoreClickedPosition();
        squad.GetSlideValue(new Vector2(0.3f, 0));
        Assert.NotEqual(0f, squad.Transform.Position.X);
        squad.FinishLineCrossedCallback();
        Assert.Equal(0f, squad.Transform.Position.X);
        squad.GetSlideValue(new Vector2(0.3f, 0));
        Assert.Equal(0f, squad.Transform.Position.X);
    }

    [Fact]
    public void The_squad_moves_forward_only_in_a_run()
    {
        using var game = new GameHarness();
        var z0 = game.Squad.Transform.Position.Z;
        game.RunSeconds(1);
        Assert.Equal(z0, game.Squad.Transform.Position.Z);
        Assert.Equal(0f, game.Scene.Hud.Manager.progressBar!.Value);

        game.PressStart();
        var z1 = game.Squad.Transform.Position.Z;
        game.RunSeconds(2);
        Assert.Equal(2 * SceneSettings.MoveSpeed, game.Squad.Transform.Position.Z - z1, 1);
        Assert.True(game.Scene.Hud.Manager.progressBar!.Value > 0);
    }

    [Fact]
    public void Enemies_slow_the_squad_to_exactly_a_quarter_and_it_recovers_without_compounding()
    {
        using var game = new GameHarness();
        var squad = game.Squad;
        squad.SlowDown();
        // The second call must still give a quarter of MoveSpeed, not a sixteenth, and one SpeedUp
        // undoes both calls.
        squad.SlowDown();
        Assert.Equal(SceneSettings.MoveSpeed * 0.25f, squad.currentMoveSpeed);
        squad.SpeedUp();
        Assert.Equal(SceneSettings.MoveSpeed, squad.currentMoveSpeed);
    }

    /// <summary>
    /// Progress is the distance covered over the road's length, 10 / 20 = 0.5, and is not capped:
    /// 30 / 20 = 1.5. On a road of no length that division would give NaN or infinity, so the
    /// result is 1 at the finish and 0 before it.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 5f, 1f)]
    [InlineData(4f, 5f, 5f, 0f)]
    [InlineData(10f, 0f, 20f, 0.5f)]
    [InlineData(30f, 0f, 20f, 1.5f)]
    public void Progress_is_never_NaN_even_on_a_road_of_no_length(float z, float start, float finish, float expected) =>
        Assert.Equal(expected, SquadController.GetProgress(z, start, finish), 5);

    [Fact]
    public void A_pointer_drag_feeds_the_slide_value_as_a_fraction_of_the_screen()
    {
        using var game = new GameHarness();
        var c = game.ScreenCentre;
        game.PointerDown(c.X, c.Y);
        game.PointerMove(c.X + 54, c.Y); // a tenth of the 540 px screen
        Assert.Equal(0.1f * SceneSettings.SlideCoefficientX, game.Scene.Slide.moveMagnitudeX, 4);
        // One pointer move counts as one drag event, hence the single factor of 0.3.
        Assert.Equal(0.1f * SceneSettings.SlideCoefficientX * SceneSettings.MoveCoefficient * 0.3f, game.Squad.Transform.Position.X, 3);
        game.PointerUp();
        Assert.Equal(0f, game.Scene.Slide.moveMagnitudeX);
        Assert.False(game.Scene.Slide.pressed);
    }

    [Fact]
    public void A_window_of_no_size_gives_no_slide_rather_than_NaN()
    {
        using var game = new GameHarness();
        // Dividing the 190 px drag by a width of 0 would give infinity; the slide has to be 0
        // instead.
        game.World.Device.ScreenWidth = 0;
        game.World.Device.ScreenHeight = 0;
        game.PointerDown(10, 10);
        game.PointerMove(200, 10);
        Assert.Equal(0f, game.Scene.Slide.moveMagnitudeX);
        Assert.True(float.IsFinite(game.Squad.Transform.Position.X));
        Assert.Equal(0f, game.Squad.Transform.Position.X);
    }

    [Fact]
    public void The_arrow_keys_steer_through_the_same_slide_value()
    {
        using var game = new GameHarness();
        game.Input.Next().KeyDown(Key.Right);
        game.RunSeconds(0.5);
        Assert.True(game.Scene.Slide.moveMagnitudeX > 0);
        Assert.True(game.Squad.Transform.Position.X > 0.5f);
        game.Input.Next().KeyUp(Key.Right);
        game.Run(2);
        Assert.False(game.Scene.Slide.pressed);
        // The squad may still be right of the centre after turning back, so the left key is judged
        // against this X and not by sign.
        var x = game.Squad.Transform.Position.X;
        game.Input.Next().KeyDown(Key.Left);
        game.RunSeconds(1);
        Assert.True(game.Squad.Transform.Position.X < x);
    }
}
