/*
 * Checks the reuse rules of object pools and the sprite registry kept by SpriteManager. Pool tests
 * follow objects through Acquire and Release and compare identities to see what was reused,
 * stepping the world where destruction must have finished. Atlas tests register atlases as
 * resources, load them through the manager, and compare counts, lookups and log lines. Both parts
 * cover repeated names, absent entries and cleanup.
 */
using ZelvoFramework;

namespace Framework.Tests.Ui;

[Collection(FrameworkCollection.Name)]
public sealed class PoolAndAtlasTests : FrameworkTest
{
    static SceneObject Template(string name)
    {
        var o = new SceneObject(name);
        // The child lets a test see that a pool copies the whole hierarchy and not just the root.
        _ = new SceneObject("Child", o.Transform);
        return o;
    }

    [Fact]
    public void A_pool_stores_up_to_its_limit_destroys_the_rest_and_hands_out_the_last_stored_first()
    {
        var pools = ObjectPoolManager.Instance;
        var pool = pools.CreatePool("Coins", Template("Coin"), 2);
        var parent = new SceneObject("Parent").Transform;
        pool.SetParent(parent, false);
        // Nothing has been released yet, so all three are new copies of the template. The limit of
        // 2 restricts what is stored, not how many can be handed out.
        var a = pool.Acquire()!;
        var b = pool.Acquire()!;
        var c = pool.Acquire()!;
        Assert.Same(parent, a.Transform.Parent);
        Assert.NotNull(a.Transform.Find("Child"));
        Assert.True(a.ActiveInHierarchy);

        pool.Release(a);
        pool.Release(b);
        // Two objects are already stored, so the third is destroyed instead. The step below
        // completes that destruction.
        pool.Release(c);
        World.Step();
        Assert.Equal(2, pool.CachedCount);
        Assert.True(c.IsDestroyed);
        Assert.False(a.ActiveInHierarchy); // parked under the inactive host
        // Stored objects come back in reverse order: a went in before b, so b leaves first.
        Assert.Same(b, pool.Acquire());
        Assert.Same(a, pool.Acquire());
    }

    [Fact]
    public void Releasing_twice_stores_once_and_destroyed_entries_are_skipped()
    {
        var pool = ObjectPoolManager.Instance.CreatePool("P", Template("T"), 5);
        var a = pool.Acquire()!;
        var b = pool.Acquire()!;
        pool.Release(a);
        // The second release of an object already stored is ignored. Storing it twice would let
        // two callers receive the same object.
        pool.Release(a);
        Assert.Equal(1, pool.CachedCount);
        pool.Release(b);
        // Destroyed while stored, and on top because it was released last. Acquire must pass over
        // it and return a.
        SceneObject.Destroy(b);
        World.Step();
        Assert.Same(a, pool.Acquire());
        pool.Release(null);
        // The store is empty by now and the null release added nothing, so a new copy is made.
        var fresh = pool.Acquire()!;
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(b, fresh);
    }

    [Fact]
    public void An_existing_name_keeps_its_template_and_size_and_pools_go_away_on_destroy()
    {
        var pools = ObjectPoolManager.Instance;
        var first = Template("First");
        var pool = pools.CreatePool("Same", first, 3);
        var parent = new SceneObject("NewParent").Transform;
        // Asking again for an existing name returns the same pool. The new parent and world-space
        // flag are taken over, while the new template and the size 9 are ignored in favour of the
        // first template and 3.
        Assert.Same(pool, pools.CreatePool("Same", Template("Second"), parent, true, 9));
        Assert.Same(first, pool.templateObject);
        Assert.Equal((3, true), (pool.maxCacheSize, pool.instantiateInWorldSpace));
        Assert.Same(parent, pool.prefParent);
        Assert.Equal("PoolManager", pool.Transform.Parent!.Name);
        // Pools live in the persistent scene, so they are not tied to the scene that was loaded
        // when they were created.
        Assert.Same(World.Scenes.Persistent, pool.SceneObject.Scene);

        pools.DestroyPool("Same");
        World.Step();
        Assert.Null(pools.GetPool("Same"));
        // Destroying a pool takes its template with it, so a template handed to CreatePool should
        // not be used elsewhere afterwards.
        Assert.True(first.IsDestroyed);
        pools.CreatePool("X", Template("X"), 1);
        pools.CreatePool("Y", Template("Y"), 1);
        pools.DestroyAllPool();
        Assert.Null(pools.GetPool("X"));
        Assert.Null(pools.GetPool("Y"));
    }

    static SpriteAtlas Atlas(string name, params string[] sprites) =>
        new(name, sprites.Select(s => Sprite.Solid(4, 4, Color.White, s)));

    [Fact]
    public void Atlases_register_their_sprites_without_clone_and_unload_them()
    {
        World.Resources.Register("Atlas/Ui", Atlas("Ui", "coin", "star"));
        var sprites = SpriteManager.Instance;
        var atlas = sprites.LoadResourceAtlas("Atlas/Ui");
        Assert.NotNull(atlas);
        // Loading the same path again returns the registered atlas, and the counts below stay at
        // one atlas with two sprites.
        Assert.Same(atlas, sprites.LoadResourceAtlas("Atlas/Ui"));
        Assert.Equal("coin", sprites.GetSprite("coin")!.Name);
        Assert.Equal((1, 2), (sprites.GetAtlasCount(), sprites.GetSpriteCount()));
        // A path with no atlas gives null and leaves the count unchanged.
        Assert.Null(sprites.LoadResourceAtlas("Atlas/None"));
        Assert.Equal(1, sprites.GetAtlasCount());

        // Cleared because the next assertion compares the whole log, including its order.
        Logs.Clear();
        sprites.LogAtlas();
        sprites.LogSprite();
        Assert.Equal(["ZVFM.Start+++++AtlasUseInfo+++++", "ZVFM.Atlas/Ui", "ZVFM.End+++++AtlasUseInfo+++++",
            "ZVFM.Start+++++SpriteUseInfo+++++", "ZVFM.coin", "ZVFM.star", "ZVFM.End+++++SpriteUseInfo+++++"], Logs.Texts);

        // Removes the atlas together with its sprites, so the name coin resolves to nothing and
        // both counts return to 0.
        sprites.Unload("Atlas/Ui");
        Assert.Null(sprites.GetSprite("coin"));
        Assert.Equal((0, 0), (sprites.GetAtlasCount(), sprites.GetSpriteCount()));
        Logs.Clear();
        sprites.LogSprite();
        Assert.Equal(["ZVFM.Start+++++SpriteUseInfo+++++", "ZVFM.Not use any atlas", "ZVFM.End+++++SpriteUseInfo+++++"], Logs.Texts);
    }

    [Fact]
    public void An_atlas_with_a_clashing_sprite_name_fails_and_registers_none_of_its_sprites()
    {
        World.Resources.Register("Atlas/A", Atlas("A", "coin", "star"));
        // The clashing coin comes second. If sprites were registered one by one until the clash,
        // heart would be left behind; its absence below shows that a failed atlas leaves nothing.
        World.Resources.Register("Atlas/B", Atlas("B", "heart", "coin"));
        var sprites = SpriteManager.Instance;
        sprites.LoadAssecBundleAtlas("Atlas/A");
        sprites.LoadAssecBundleAtlas("Atlas/B");
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Error && l.text == "same sprite name coin");
        Assert.Null(sprites.GetSprite("heart"));
        // The counts are those of the first atlas alone, so the clash neither added to it nor
        // damaged it.
        Assert.Equal((1, 2), (sprites.GetAtlasCount(), sprites.GetSpriteCount()));

        // An absent atlas is logged as a warning, whereas the name clash above is an error.
        sprites.LoadAssecBundleAtlas("Atlas/Gone");
        Assert.Contains(Logs.Lines, l => l.level == LogLevel.Warning && l.text == "this atlas not exit:Atlas/Gone");
        sprites.UnloadAll();
        Assert.Equal((0, 0), (sprites.GetAtlasCount(), sprites.GetSpriteCount()));
    }
}
