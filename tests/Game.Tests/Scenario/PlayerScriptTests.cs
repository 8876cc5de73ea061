using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Scenario;

[Collection("game")]
public sealed class PlayerScriptTests
{
    [Fact]
    public void Press_start_steer_left_through_two_gates_then_lose_everyone_on_the_spikes_and_retry()
    {
        using var game = new GameHarness(levelIndex: 0);
        var c = game.ScreenCentre;
        game.PressStart();
        Assert.Equal(GameState.GAME, UIManager.gameState);

        // Hold the pointer and drag a fifth of the screen to the left: the left gates are +10, then x3.
        game.PointerDown(c.X, c.Y);
        game.PointerMove(c.X - 108, c.Y);
        game.Run(30);
        Assert.True(game.Squad.Transform.Position.X < -2.5f);
        Assert.True(game.RunUntil(() => game.Squad.Transform.Position.Z > 40, 10));
        Assert.Equal(11, game.Runners);
        Assert.True(game.RunUntil(() => game.Squad.Transform.Position.Z > 72, 10));
        Assert.Equal(33, game.Runners);

        // Stay left: the spike strip covers the left half of the road.
        Assert.True(game.RunUntil(() => UIManager.gameState != GameState.GAME, 20));
        Assert.Equal(GameState.GAMEOVER, UIManager.gameState);
        Assert.Equal(0, game.Runners);
        Assert.Equal(1f, game.Scene.Hud.Manager.GAMEOVER!.Alpha);

        game.PointerUp();
        game.Scene.Hud.RetryButton.Press();
        game.Run(2);
        Assert.Equal(GameState.MENU, UIManager.gameState);
        Assert.Equal(0, game.Store.GetInt("LEVEL"));
        Assert.Equal(1, game.Runners);
    }
}
