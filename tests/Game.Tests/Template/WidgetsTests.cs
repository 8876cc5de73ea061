/*
 * Exercises the game's small widgets: swipe input, leaderboard, collectables, timers, consent
 * panel, object placer, pressed elements and the haptics demo. Apart from the ordinal check, a
 * test first creates a GameHarness, builds the scene objects it needs by hand, then steps frames
 * with Run or RunSeconds and reads the resulting public state. Part of that state is static, such
 * as UIManager.COINS, Leaderboard.instance and Taptic.tapticOn, so it is not tied to the objects
 * one test creates.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Template;

/// <summary>
/// xUnit runs the tests of one collection one after another. The static members used here need
/// that: two tests at once would share a coin count and a leaderboard instance.
/// </summary>
[Collection("game")]
public sealed class WidgetsTests
{
    /// <summary>
    /// The swipe starts at (200, 300) with a threshold of 50, so the first row ends at (320, 310)
    /// and reads as right. Screen y grows downward, which makes -200 an upward swipe. The rows with
    /// 30 pick an axis but fall short of 50, so they give null.
    /// </summary>
    [Theory]
    [InlineData(120, 10, SwipeDirection.Right)]
    [InlineData(-120, 10, SwipeDirection.Left)]
    [InlineData(5, -200, SwipeDirection.Up)]
    [InlineData(5, 200, SwipeDirection.Down)]
    [InlineData(30, 0, null)]
    [InlineData(0, -30, null)]
    // wide on screen but under the threshold across: the vertical axis is not tried instead
    [InlineData(49, 45, null)]
    public void A_swipe_takes_the_axis_with_the_larger_screen_share_and_needs_the_threshold(float dx, float dy, SwipeDirection? expected)
    {
        using var game = new GameHarness(load: false);
        var swipe = new SceneObject("Swipe").AddComponent<SwipeInput>();
        swipe.moveThreshold = 50;
        Assert.Equal(expected, swipe.Swipe(new Vector2(200, 300), new Vector2(200 + dx, 300 + dy)));
    }

    [Fact]
    public void A_short_swipe_raises_nothing_and_stays_pending_until_the_next_press()
    {
        using var game = new GameHarness(load: false);
        var swipe = new SceneObject("Swipe").AddComponent<SwipeInput>();
        swipe.moveThreshold = 50;
        var raised = new List<string>();
        swipe.onSwipeRight += () => raised.Add("right");
        swipe.onSwipeUp += () => raised.Add("up");
        game.PointerDown(100, 300);
        game.PointerMove(130, 300);
        game.PointerUp();
        Assert.Empty(raised);
        Assert.True(swipe.pressed);
        // This press begins a fresh swipe. Moving 100 pixels up passes the threshold of 50, unlike
        // the 30 across before, so one event is raised and pressed clears.
        game.PointerDown(100, 300);
        game.PointerMove(100, 200);
        game.PointerUp();
        Assert.Equal(["up"], raised);
        Assert.False(swipe.pressed);
    }

    /// <summary>
    /// Positions count from zero, so 0 reads as 1st. The last row guards the teens: position 10 is
    /// place 11, which takes "th" although it ends in 1.
    /// </summary>
    [Theory]
    [InlineData(0, "1st")]
    [InlineData(1, "2nd")]
    [InlineData(2, "3rd")]
    [InlineData(3, "4th")]
    [InlineData(10, "11th")]
    public void Places_read_as_ordinals(int position, string text) => Assert.Equal(text, Leaderboard.Ordinal(position));

    [Fact]
    public void The_leaderboard_puts_the_character_furthest_along_first()
    {
        using var game = new GameHarness(load: false);
        var board = new SceneObject("Board").AddComponent<Leaderboard>();
        // While one board exists, a second must destroy itself and leave the static instance on
        // the first.
        var second = new SceneObject("Second").AddComponent<Leaderboard>();
        LeaderboardCharacter Racer(string name, CharacterType type, float z)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, 0, z);
            o.AddComponent<OstCharacter>().characterType = type;
            return o.AddComponent<LeaderboardCharacter>();
        }
        // The racers are added with z 5, 3 and 9, so the order b, a, p can come only from sorting
        // by distance. The player then has index 2, hence "3rd".
        Racer("a", CharacterType.Bot, 5);
        var player = Racer("p", CharacterType.Player, 3);
        Racer("b", CharacterType.Bot, 9);
        game.Run(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(board, Leaderboard.instance);
        Assert.Equal(["b", "a", "p"], board.characters.Select(c => c.Name));
        Assert.Equal("3rd", board.GetPlayerPositionString());
        // At z 20 the player is ahead of the best bot at 9, and one frame must be enough to
        // re-sort.
        player.Transform.Position = new Vector3(0, 0, 20);
        game.Run(1);
        Assert.Equal(0, board.GetPlayerPosition());
    }

    /// <summary>
    /// Coins go to the player only, and the fraction is dropped: 100 plus 5.7 gives 105, not 106.
    /// Size effects work for bots too and add to or subtract from the scale, as 1 - 0.25 = 0.75. A
    /// NaN value must leave the coin count untouched.
    /// </summary>
    [Theory]
    [InlineData(CharacterType.Player, CollectableEffect.AddCoins, 5.7f, 105, 1f)]
    [InlineData(CharacterType.Bot, CollectableEffect.AddCoins, 5.7f, 100, 1f)]
    [InlineData(CharacterType.Bot, CollectableEffect.IncreaseSize, 0.5f, 100, 1.5f)]
    [InlineData(CharacterType.Player, CollectableEffect.DecreaseSize, 0.25f, 100, 0.75f)]
    [InlineData(CharacterType.Player, CollectableEffect.AddCoins, float.NaN, 100, 1f)]
    public void A_collectable_is_collected_once_and_applies_its_effect(CharacterType type, CollectableEffect effect, float value, int coins, float scale)
    {
        using var game = new GameHarness(load: false);
        // The count is static, so a known start keeps the result independent of tests that ran
        // earlier.
        UIManager.COINS = 100;
        new SceneObject("Collectables").AddComponent<CollectableManager>();
        var character = new SceneObject("Character");
        character.AddComponent<OstCharacter>().characterType = type;
        character.AddComponent<SphereCollider>().Radius = 0.5f;
        character.AddComponent<OstCharacterDetection>();

        var pickup = new SceneObject("Pickup");
        pickup.Transform.Position = new Vector3(0, 0, 3);
        var collectable = pickup.AddComponent<BasicCollectable>();
        collectable.collider = pickup.AddComponent<SphereCollider>();
        collectable.effect = effect;
        collectable.effectValue = value;
        // Three frames apart from the pickup show that nothing is collected without contact, so
        // the later change must come from the move.
        game.Run(3);
        Assert.Null(collectable.characterWhoCollected);

        // The character now stays on the pickup for five frames. Collecting again in each of them
        // would end at 125 coins instead of 105.
        character.Transform.Position = new Vector3(0, 0, 3);
        game.Run(5);
        Assert.Equal(coins, UIManager.COINS);
        Assert.Equal(scale, character.Transform.LocalScale.X, 3);
        Assert.False(collectable.collider.Enabled);
        game.RunSeconds(BasicCollectable.DestroyDelay + 0.1);
        Assert.True(pickup.IsDestroyed);
    }

    [Fact]
    public void A_timer_runs_its_callback_once_the_seconds_after_the_frame()
    {
        using var game = new GameHarness(load: false);
        new SceneObject("Pomodoro").AddComponent<Pomodoro>();
        game.Run(1);
        var runs = 0;
        Pomodoro.AddTimer(1f, () => runs++);
        // The first wait stops short of the one second, and the next brings the total to 1.05 s,
        // so the callback must fall between the two checks. The two seconds after that would
        // expose a repeating timer, and the empty list shows that the finished entry was removed.
        game.RunSeconds(0.95);
        Assert.Equal(0, runs);
        game.RunSeconds(0.1);
        Assert.Equal(1, runs);
        game.RunSeconds(2);
        Assert.Equal(1, runs);
        Assert.Empty(Pomodoro.instance!.pomodoros);
    }

    [Fact]
    public void The_consent_panel_shows_until_closed_and_never_again()
    {
        using var game = new GameHarness(load: false);
        // Builds a panel whose canvas is off and whose texts are empty, so a visible canvas and
        // filled texts after a frame can come only from the GDPR component.
        GDPR Panel()
        {
            var o = UiFactory.Element("GDPR", null);
            var canvas = o.AddComponent<Canvas>();
            canvas.Enabled = false;
            var gdpr = o.AddComponent<GDPR>();
            gdpr.gameName = "Crowdrun";
            gdpr.titleText = UiFactory.Label("Title", o.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100), "", 20);
            gdpr.consentText = UiFactory.Label("Consent", o.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100), "", 20);
            return gdpr;
        }
        var panel = Panel();
        game.Run(1);
        Assert.True(panel.GetComponent<Canvas>()!.Enabled);
        Assert.Equal("Crowdrun GDPR", panel.titleText!.Value);
        Assert.StartsWith("I hereby consent to Crowdrun's processing", panel.consentText!.Value);
        Assert.EndsWith("with Crowdrun's Privacy Policy and I confirm that my age is greater than 13.", panel.consentText.Value);
        Assert.Contains("partners based on my personal preferences.\n\nBy clicking the OK button", panel.consentText.Value);
        // Closing stores 1 under "GDPR" and destroys the panel. The next panel finds that value in
        // the same store and removes itself within a frame.
        panel.ClosePanel();
        game.Run(1);
        Assert.True(panel.IsDestroyed);
        Assert.Equal(1, game.Store.GetInt("GDPR"));
        var again = Panel();
        game.Run(1);
        Assert.True(again.IsDestroyed);
    }

    [Fact]
    public void The_object_placer_lays_grids_and_circles_and_keeps_still_in_the_game()
    {
        using var game = new GameHarness(load: false);
        var placer = new SceneObject("Placer").AddComponent<ObjectPlacer>();
        placer.rows = 2;
        placer.columns = 3;
        placer.spacing = new Vector2(2, 4);
        // The grid is centred on the origin and listed row by row. Three columns 2 apart give x of
        // -2, 0 and 2; two rows 4 apart give z of -2 and 2.
        Assert.Equal([new(-2, 0, -2), new(0, 0, -2), new(2, 0, -2), new(-2, 0, 2), new(0, 0, 2), new Vector3(2, 0, 2)], placer.Positions());
        placer.placementType = PlacementType.Circle;
        placer.amount = 4;
        placer.radius = 3;
        var circle = placer.Positions().ToArray();
        Assert.Equal(4, circle.Length);
        Assert.All(circle, p => Assert.Equal(3f, p.Length(), 3));
        // Four points stand 90 degrees apart, which puts the second on the z axis. Float sine and
        // cosine do not hit zero exactly there, so the comparison needs a tolerance.
        Assert.Equal(new Vector3(0, 0, 3), circle[1], new Vector3Comparer(1e-4f));

        placer.objectToPlace = new SceneObject("Cube");
        // One frame in the running game switches the placer off, yet an explicit Place call still
        // works and parents the four copies to it.
        game.Run(1);
        Assert.False(placer.Enabled);
        placer.Place();
        game.Run(1);
        Assert.Equal(4, placer.Transform.ChildCount);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that compare equal must share a hash code. With a tolerance no hash of the
        /// coordinates can promise that, so a constant is returned.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void A_pressed_element_shrinks_and_springs_back()
    {
        using var game = new GameHarness(load: false);
        var o = UiFactory.Element("Element", null);
        var element = o.AddComponent<AnimatedElement>();
        element.duration = 0.1f;
        // The handlers get null for the event data, so they must work without reading it. Each
        // wait of 0.2 s is twice the duration, which lets the animation reach its end value.
        element.OnPointerDown(null!);
        game.RunSeconds(0.2);
        Assert.Equal(0.9f, o.Transform.LocalScale.X, 3);
        element.OnPointerUp(null!);
        game.RunSeconds(0.2);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_haptics_demo_switches_haptics_and_says_so()
    {
        using var game = new GameHarness(load: false);
        var example = new SceneObject("Example").AddComponent<Example>();
        example.text = UiFactory.Label("Label", UiFactory.Element("Canvas", null).Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(100), "", 20);
        // The label names what the next press will do, so it reads "TURN ON" while haptics are
        // off. The second toggle also puts the static switch back on.
        example.Toggle();
        Assert.False(Taptic.tapticOn);
        Assert.Equal("TURN ON", example.text.Value);
        example.Toggle();
        Assert.True(Taptic.tapticOn);
        Assert.Equal("TURN OFF", example.text.Value);
        example.TriggerTaptic("heavy");
        // Either wording is accepted, but the sum must be 1: a heavy tap logs a single 80 ms
        // pulse, not one line of each kind.
        Assert.Equal(1, game.LinesContaining("one shot 80 ms") + game.LinesContaining("vibrate 80 ms"));
    }
}
