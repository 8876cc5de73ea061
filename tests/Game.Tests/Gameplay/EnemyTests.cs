/*
 * Checks the exchange between enemy groups and the squad: an enemy in reach picks a runner nobody
 * else has picked, leaves its group, and about a second later both die. Meeting sets the scene on
 * the menu, and most of the tests then press start and compare states and counts at chosen times.
 * Deaths are counted through the static events of Runner and Enemy, hence the serial collection.
 * Meeting returns a live game, so its caller has to dispose it, which the tests do through a
 * second variable, since a deconstructed tuple cannot be declared with using.
 */
using System.Numerics;
using Crowdrun.Content;
using Kiln;
using Ostrand;

namespace Game.Tests.Gameplay;

[Collection("game")]
public sealed class EnemyTests
{
    /// <summary>A squad of <paramref name="runners"/> standing still at the start, with a group of enemies just ahead.</summary>
    static (GameHarness game, GroupSpawner spawner, Transform members) Meeting(int enemies, int runners, float ahead = 3f)
    {
        var game = new GameHarness(levelIndex: 0);
        // With no speed the distance to the group stays as given; a test that needs the squad to
        // move sets moveSpeed back before pressing start.
        game.Squad.moveSpeed = 0;
        // The scene already holds one runner, hence the minus one.
        game.Scene.Formation.AddInitialRunners(runners - 1);
        var spawner = EnemyFactory.Group(game.Scene.Road.Transform, game.Scene.EnemyTemplate, enemies,
            game.Squad.Transform.Position + new Vector3(0, 0, ahead));
        var members = spawner.parent!;
        // This frame passes on the menu, where enemies pick no target, so the group is still whole
        // when the test takes over.
        game.Run(1);
        return (game, spawner, members);
    }

    /// <summary>
    /// Searches the whole world, not the group's children, because an enemy that has set off is no
    /// longer a child of the group.
    /// </summary>
    static Enemy[] Enemies(GameHarness game) => game.World.FindComponents<Enemy>();

    /// <summary>
    /// The loss is the smaller of the two numbers. 5 enemies on 3 runners: 3 pairs die, 2 enemies
    /// stay idle and the game is over. 3 on 20: every enemy is spent and 17 runners play on. 1 on 1
    /// ends the game with no enemy left.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3, 2)]
    [InlineData(3, 20, 3, 0)]
    [InlineData(1, 1, 1, 0)]
    public void Each_enemy_takes_one_runner_about_a_second_after_picking_it(int enemies, int runners, int lost, int idleLeft)
    {
        var (game, _, _) = Meeting(enemies, runners);
        using var _game = game;
        var runnerDeaths = 0;
        var enemyDeaths = 0;
        Runner.OnRunnerDied += _ => runnerDeaths++;
        Enemy.OnEnemyDied += (_, _) => enemyDeaths++;

        game.PressStart();
        // PressStart steps one frame, and that is enough for the enemies to choose.
        Assert.Equal(lost, Enemies(game).Count(e => e.state != Enemy.State.Idle));
        Assert.All(Enemies(game).Where(e => e.targetRunner is not null), e => Assert.True(e.targetRunner!.IsTargeted()));
        // As many different targets as there are attackers means no two enemies share a runner.
        Assert.Equal(lost, Enemies(game).Select(e => e.targetRunner).OfType<Runner>().Distinct().Count());

        // The two times bracket the kill: nobody has died after 0.4 s, and every pair is gone by
        // 1.1 s.
        game.RunSeconds(0.4);
        Assert.Equal(runners, game.Runners);
        game.RunSeconds(0.7);
        Assert.Equal(runners - lost, game.Runners);
        Assert.Equal(lost, runnerDeaths);
        Assert.Equal(lost, enemyDeaths);

        // Two more seconds show that the dead enemies have left the world and that the idle ones,
        // having found no free runner, cost nothing further.
        game.RunSeconds(2);
        Assert.Equal(idleLeft, Enemies(game).Length);
        Assert.All(Enemies(game), e => Assert.Equal(Enemy.State.Idle, e.state));
        Assert.Equal(lost, runnerDeaths);
        Assert.Equal(runners == lost ? GameState.GAMEOVER : GameState.GAME, UIManager.gameState);
    }

    [Fact]
    public void Enemies_near_slow_the_squad_to_a_quarter_until_they_are_gone()
    {
        var (game, _, _) = Meeting(4, 10, ahead: 4f);
        using var _game = game;
        // Undoes the standstill set by Meeting; otherwise a quarter of zero could not be told from
        // full speed.
        game.Squad.moveSpeed = SceneSettings.MoveSpeed;
        game.PressStart();
        game.Run(2);
        Assert.Equal(SceneSettings.MoveSpeed * SquadController.SlowFactor, game.Squad.currentMoveSpeed, 3);
        game.RunSeconds(3);
        Assert.Empty(Enemies(game));
        Assert.Equal(SceneSettings.MoveSpeed, game.Squad.currentMoveSpeed, 3);
        // Four enemies took one runner each: 10 - 4 = 6.
        Assert.Equal(6, game.Runners);
    }

    [Fact]
    public void A_runner_killed_by_something_else_first_dies_once_and_its_enemy_still_dies_on_time()
    {
        var (game, _, _) = Meeting(1, 5);
        using var _game = game;
        var deaths = new List<Runner>();
        var enemyDeaths = 0;
        Runner.OnRunnerDied += deaths.Add;
        Enemy.OnEnemyDied += (_, _) => enemyDeaths++;
        game.PressStart();
        var enemy = Assert.Single(Enemies(game));
        var target = enemy.targetRunner!;
        game.RunSeconds(0.3);
        // Kills the target well before its enemy would. The enemy must keep its own timing and die
        // by 1.1 s, without a second death event for the same runner and without taking a
        // substitute: 5 - 1 = 4 remain.
        target.Explode();
        Assert.Single(deaths);
        game.RunSeconds(0.8);
        Assert.Equal([target], deaths);
        Assert.Equal(1, enemyDeaths);
        Assert.Empty(Enemies(game));
        Assert.Equal(4, game.Runners);
    }

    [Fact]
    public void A_dead_enemy_attacks_no_more()
    {
        var (game, _, _) = Meeting(1, 5);
        using var _game = game;
        var deaths = 0;
        Enemy.OnEnemyDied += (_, _) => deaths++;
        game.PressStart();
        var enemy = Assert.Single(Enemies(game));
        var other = game.Squad.Transform.GetChild(game.Runners - 1).GetComponent<Runner>()!;
        // The last runner must not be the one under attack, or its survival below would prove
        // nothing.
        Assert.NotSame(other, enemy.targetRunner);
        game.RunSeconds(1.1);
        Assert.Equal(Enemy.State.Dead, enemy.state);
        // Whatever still calls it on the frame of its death kills nothing more.
        enemy.targetRunner = other;
        enemy.AttackRunner();
        enemy.ManageEnemyState();
        Assert.False(other.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal(4, game.Runners);
    }

    [Fact]
    public void The_group_stands_on_its_sunflower_disc_and_its_spawner_goes_once_all_have_set_off()
    {
        var (game, spawner, members) = Meeting(6, 10);
        using var _game = game;
        Assert.Equal(6, members.ChildCount);
        // Child i stands in slot i. Only X and Z are compared, so the height of an enemy does not
        // matter here.
        for (var i = 0; i < 6; i++)
        {
            var expected = spawner.GetFermatPosition(i);
            var actual = members.GetChild(i).Position;
            Assert.True(Vector2.Distance(new(expected.X, expected.Z), new(actual.X, actual.Z)) < 1e-3f, $"enemy {i} at {actual}, slot {expected}");
        }
        // Slots are world positions, so the spawner's own position comes off before the distance
        // is measured.
        var first = spawner.GetFermatPosition(0) - spawner.Transform.Position;
        Assert.Equal(0.324f, new Vector2(first.X, first.Z).Length(), 3);

        game.PressStart();
        game.Run(1);
        // Ten runners are enough for all six enemies to set off. They leave the group's transform
        // and the spawner is destroyed, yet the enemies themselves live on in the world.
        Assert.Equal(0, members.ChildCount);
        Assert.True(spawner.IsDestroyed);
        Assert.Equal(6, Enemies(game).Length);
    }

    [Fact]
    public void Enemies_leave_the_squad_waiting_on_the_menu_alone()
    {
        var (game, _, members) = Meeting(3, 3, ahead: 1.5f);
        using var _game = game;
        // Three seconds is well beyond the second or so a kill takes, and the group stands closer
        // than in the other tests, so only the menu state can be holding it back.
        game.RunSeconds(3);
        Assert.Equal(GameState.MENU, UIManager.gameState);
        Assert.Equal(3, game.Runners);
        Assert.Equal(3, members.ChildCount);
        Assert.All(game.World.FindComponents<Runner>(), r => Assert.False(r.IsTargeted()));
    }

    [Fact]
    public void A_group_shows_how_many_enemies_still_stand_in_it()
    {
        var (game, spawner, _) = Meeting(5, 3, ahead: 8f);
        using var _game = game;
        var label = spawner.SceneObject.GetComponentInChildren<EnemyGroupCount>()!.countText!;
        Assert.Equal("5", label.Text);
        Assert.True(label.Transform.Position.Y + label.Offset.Y > 1.5f, "the count floats over the heads");

        game.Squad.moveSpeed = SceneSettings.MoveSpeed;
        game.PressStart();
        // Waits for the first change of the label, whatever number it shows; the second that
        // follows lets the remaining departures be counted, 5 - 3 = 2.
        Assert.True(game.World.RunUntil(() => label.Text != "5", 200));
        // Three set off at the three runners; two are left standing.
        game.RunSeconds(1);
        Assert.Equal("2", label.Text);
        Assert.True(label.IsActiveAndEnabled);
    }
}
