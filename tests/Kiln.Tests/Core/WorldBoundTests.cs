/*
 * Checks how WorldBound keeps one Manager for the current world and when it drops it. Get makes a
 * Manager or returns the kept one, Value only looks, and Forget drops it without the release
 * callback. The tests count callback runs while worlds are created, replaced and disposed, and use
 * a plain thread where no world is current.
 */
namespace Kiln.Tests.Core;

public class WorldBoundTests
{
    /// <summary>
    /// Home records which world was current when Make ran.
    /// </summary>
    sealed class Manager(World? home) { public readonly World? Home = home; }

    static Manager Make() => new(World.CurrentOrNull);

    [Fact]
    public void Each_world_gets_its_own_and_a_disposed_world_lets_go_of_it()
    {
        var releases = 0;
        var bound = new WorldBound<Manager>(() => releases++);
        var a = new TestWorld();
        var first = bound.Get(Make);
        Assert.Same(first, bound.Get(Make));
        Assert.Same(a.World, first.Home);

        using var b = new TestWorld();
        var second = bound.Get(Make);
        Assert.NotSame(first, second); // another world asked: the first world's is let go
        Assert.Equal(1, releases);

        // Off the world's thread there is no current world: the bound one is answered as it is.
        Manager? seenElsewhere = null;
        var worker = new Thread(() => seenElsewhere = bound.Get(Make));
        worker.Start();
        worker.Join();
        Assert.Same(second, seenElsewhere);

        // The count of 2 below comes from the switch to b and from b's own disposal; this line
        // must add nothing.
        a.Dispose(); // not the world it is bound to now
        Assert.Same(second, bound.Value);
        b.Dispose();
        Assert.Null(bound.Value);
        Assert.Equal(2, releases);
    }

    [Fact]
    public void One_made_where_no_world_runs_is_taken_by_the_first_world_and_forgetting_calls_no_release()
    {
        var releases = 0;
        var bound = new WorldBound<Manager>(() => releases++);
        Manager? early = null;
        // Made on a thread without a world, so Home is null; the later Get on the test's thread
        // must return this same object.
        var worker = new Thread(() => early = bound.Get(Make));
        worker.Start();
        worker.Join();
        Assert.Null(early!.Home);

        using var t = new TestWorld();
        Assert.Same(early, bound.Get(Make));
        bound.Forget();
        Assert.Null(bound.Value);
        t.World.Dispose();
        Assert.Equal(0, releases);
    }

    sealed class Releasing(Action release) : IDisposable
    {
        public void Dispose() => release();
    }

    [Fact]
    public void A_world_being_disposed_gets_one_kept_nowhere()
    {
        var bound = new WorldBound<Manager>();
        var t = new TestWorld();
        Manager? during = null;
        // The world disposes this service during its own disposal, so Get runs while that world is
        // still current but already ending.
        t.World.Service(_ => new Releasing(() => during = bound.Get(Make)));
        t.World.Dispose();
        Assert.Same(t.World, during!.Home);
        Assert.Null(bound.Value);
    }
}
