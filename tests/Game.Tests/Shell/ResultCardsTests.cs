/*
 * Checks what the menu and the two result cards show, and the timing of the level complete
 * animation. The tests drive a whole game through the harness, either by a real finish or by
 * calling the static delegates and the animator directly, then read the card's labels. Levels are
 * stored from 0 and shown from 1, so the expected numbers are one higher than the seeded ones.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Shell;

[Collection("game")]
public sealed class ResultCardsTests
{
    [Fact]
    public void The_level_complete_card_shows_the_level_the_base_the_stair_multiplier_and_the_total()
    {
        using var game = new GameHarness(levelIndex: 0);
        game.Scene.Formation.AddInitialRunners(9);
        // Standing the squad at the finish line skips the run there. The expected total is the
        // base times the stair multiplier: 50 * 1.4 = 70.
        game.Squad.Transform.Position = new Vector3(0, 0, RoadManager.GetFinishPosition().Z);
        game.PressStart();
        Assert.True(game.RunUntil(() => UIManager.IsLevelComplete(), 60));
        game.Run(2);
        var card = game.Scene.Hud.LevelCompleteCard;
        Assert.Equal(GameTexts.Level(1), card.Level.Value);
        Assert.Equal("50", card.Base.Value);
        Assert.Equal("x1.4", card.Multiplier.Value);
        Assert.Equal("70", card.Total.Value);
    }

    /// <summary>
    /// The card has three stars, so a request for 7 shows 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(7, 3)]
    public void The_card_enters_ribbon_title_stars_one_by_one_then_next(int starsCount, int shown)
    {
        using var game = new GameHarness();
        var card = game.Scene.Hud.LevelCompleteCard;
        var a = card.Animator;
        var home = a.topRibbon!.AnchoredPosition;
        a.StartLevelCompleteAnimation(starsCount);
        // The start pose must be in place as soon as the call returns, before a frame runs: ribbon
        // raised, all else scaled to zero.
        Assert.True(a.topRibbon.AnchoredPosition.Y > home.Y + 200);
        Assert.Equal(0f, a.levelCompleteTextContainer!.LocalScale.X);
        Assert.All(card.Stars, s => Assert.Equal(0f, s.LocalScale.X));
        Assert.Equal(0f, a.nextButton!.LocalScale.X);

        // the button starts when the last star is in: 0.5 + 0.3 + 0.2 per star
        var buttonStarts = UIAnimator.RibbonSeconds + UIAnimator.TitleSeconds + UIAnimator.StarSeconds * shown;
        // Stops just short of the button's start. With three stars that start is 0.5 + 0.3 + 0.6 =
        // 1.4 s, so this looks at 1.35 s, when ribbon and title must already be at rest.
        game.RunSeconds(buttonStarts - 0.05);
        Assert.Equal(home.Y, a.topRibbon.AnchoredPosition.Y, 1);
        Assert.Equal(1f, a.levelCompleteTextContainer.LocalScale.X, 2);
        Assert.Equal(0f, a.nextButton.LocalScale.X);
        game.RunSeconds(UIAnimator.ButtonSeconds + 0.1);
        // Builds the expected scales from the left: one shown star gives 1, 0, 0.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < shown ? 1f : 0f), card.Stars.Select(s => MathF.Round(s.LocalScale.X, 2)));
        Assert.Equal(1f, a.nextButton.LocalScale.X, 2);
    }

    [Fact]
    public void The_game_over_card_shows_the_level_and_how_far_the_crowd_got()
    {
        using var game = new GameHarness(load: false);
        game.Store.SetInt("LEVEL", 4);
        game.LoadMain();
        game.PressStart();
        UIManager.updateProgressBarDelegate!(0.64f);
        game.Scene.FirstRunner.Explode();
        game.Run(1);
        var card = game.Scene.Hud.GameOverCard;
        Assert.Equal(GameState.GAMEOVER, UIManager.gameState);
        Assert.Equal(GameTexts.Level(5), card.Level.Value);
        Assert.Equal(GameTexts.Distance(64), card.Distance.Value);
        Assert.Contains("64%", card.Distance.Value);
        Assert.Equal(0.64f, card.Bar.Value, 3);
    }

    /// <summary>
    /// Without a chosen level the stored 4 gives number 5; a chosen 2 wins over the stored 0 and
    /// gives 3.
    /// </summary>
    [Theory]
    [InlineData(null, 4, 5)]
    [InlineData(2, 0, 3)]
    public void The_menu_shows_the_number_of_the_level_to_play(int? levelIndex, int stored, int number)
    {
        using var game = new GameHarness(levelIndex: levelIndex, load: false);
        game.Store.SetInt("LEVEL", stored);
        game.LoadMain();
        game.Run(2);
        Assert.Equal(GameTexts.Level(number), game.Scene.Hud.Cards.menuLevel!.Value);
    }
}
