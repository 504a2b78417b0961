/*
 * Tests object pooling at two levels. GameObjectPool copies one template, tracks the copies it has
 * handed out and queues the ones given back; GamePool keeps such pools by name and loads their
 * templates through AssetManager. The first tests drive a pool directly, without waiting. The
 * later ones go through tasks, which Await finishes by running frames, and count template builds
 * to show what is loaded and how often. Destroyed objects are checked only after a step, when the
 * destruction has taken effect.
 */
using Corvane.GameFramework;
using Engine;
using Engine.Assets;
using Xunit;

namespace Tests.Framework;

public class PoolTests : EngineTest
{
    /// <summary>
    /// Gives the generic lookups a component to find on each copy.
    /// </summary>
    sealed class Marker : Component { }

    /// <summary>
    /// The template hangs under TemplateParent and not under a pool's parent, so child counts on
    /// that parent cover copies only.
    /// </summary>
    static GameObject Template(string name = "Crate")
    {
        var t = new GameObject(name, Catalog.TemplateParent);
        t.AddComponent<Marker>();
        return t;
    }

    /// <summary>Every copy is in at most one list, and every waiting copy is inactive.</summary>
    static void AssertBooks(GameObjectPool pool, IEnumerable<GameObject> all)
    {
        // Reads every position below ActiveCount; a copy listed twice would make the distinct
        // count smaller.
        var active = Enumerable.Range(0, pool.ActiveCount).Select(i => pool.GetActive(i)!).ToList();
        Assert.Equal(active.Count, active.Distinct().Count());
        // Destroyed copies are skipped, and a live one that is not handed out must be switched
        // off.
        foreach (var go in all.Where(g => g.IsAlive && !active.Contains(g))) Assert.False(go.ActiveSelf, go.Name);
    }

    [Fact]
    public void A_fresh_pool_hands_out_its_waiting_copy_then_makes_new_ones_and_queues_what_comes_back()
    {
        var parent = new GameObject("Parent");
        var pool = new GameObjectPool(Template(), 1, parent.Transform);
        Assert.Equal(1, parent.ChildCount);
        // The size of 1 given to the constructor makes one copy in advance, inactive and under the
        // parent.
        var premade = parent.GetChild(0);
        Assert.False(premade.ActiveSelf);

        var first = pool.Get()!;
        Assert.Same(premade, first);
        Assert.False(first.ActiveSelf); // the caller activates it
        first.SetActive(true);
        // The new name must not stick: the copy is called "Crate" again when it is next handed
        // out.
        first.Name = "renamed by its user";
        var second = pool.Get()!;
        Assert.NotSame(first, second);
        Assert.True(second.ActiveSelf); // a new copy comes in the template's own state
        Assert.Equal(2, pool.ActiveCount);
        Assert.Same(second, pool.GetActive(1));
        Assert.NotNull(pool.GetActive<Marker>(0));
        // Two copies are out, so positions 0 and 1 are valid, while 2 and -1 give null instead of
        // throwing.
        Assert.Null(pool.GetActive(2));
        Assert.Null(pool.GetActive(-1));

        pool.Deactive(first);
        pool.Deactive(first); // twice: queued once
        pool.Deactive(second);
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(2, pool.DeactiveCount);
        AssertBooks(pool, new[] { first, second });

        // oldest given back comes out first, under the template's name again
        Assert.Same(first, pool.Get());
        Assert.Equal("Crate", first.Name);
        Assert.Same(second, pool.Get());
        // Still two children: both later requests were met from the queue, without a new copy.
        Assert.Equal(2, parent.ChildCount);
    }

    [Fact]
    public void Clean_up_trims_the_queue_and_force_clear_all_empties_the_pool_for_good()
    {
        var pool = new GameObjectPool(Template(), 2, null);
        // Two copies were made in advance, so five requests use those and create three more.
        var copies = Enumerable.Range(0, 5).Select(_ => pool.Get()!).ToList();
        Assert.Equal(5, pool.ActiveCount);
        Assert.Null(pool.GetActive(5));
        copies.ForEach(pool.Deactive);
        // Five wait and the pool's size is 2, so the three at the front, copies 0 to 2, are
        // destroyed and 3 and 4 remain.
        pool.CleanUp();
        Host.Step();
        Assert.Equal(2, pool.DeactiveCount);
        Assert.Equal(2, copies.Count(c => c.IsAlive));
        Assert.Equal(copies[3..], copies.Where(c => c.IsAlive)); // from the front of the queue

        var out1 = pool.Get()!;
        // Clears the copy that is handed out as well as the waiting one, and gives up the template
        // too.
        pool.ForceClearAll();
        Host.Step();
        Assert.False(out1.IsAlive);
        Assert.Equal(0, pool.ActiveCount);
        Assert.Equal(0, pool.DeactiveCount);
        Assert.Null(pool.Get()); // no template left to copy
    }

    [Fact]
    public void A_copy_destroyed_while_waiting_is_dropped_and_the_next_one_served()
    {
        var pool = new GameObjectPool(Template(), 2, null);
        var a = pool.Get()!;
        var b = pool.Get()!;
        pool.Deactive(a);
        pool.Deactive(b);
        // This happens behind the pool's back: a stays at the front of its queue as a dead object,
        // which the next request must drop before it serves b.
        GameObject.Destroy(a);
        Host.Step();
        Assert.Same(b, pool.Get());
        // The queue is empty by now, so this one is copied from the template; b and it make the
        // active count 2.
        var fresh = pool.Get()!;
        Assert.True(fresh.IsAlive);
        Assert.Equal(2, pool.ActiveCount);
        Assert.Equal(0, pool.DeactiveCount);
    }

    // ---------------------------------------------------------------- the level's pools by name

    int _tileBuilds, _crateBuilds;

    (GamePool Pools, AssetManager Assets) Level()
    {
        // The builders run when a template is loaded, not when it is registered, so the counters
        // show the number of loads.
        Catalog.RegisterTemplate("Prefabs/" + GamePool.tileNamePrefix, () => { _tileBuilds++; return Template("Tile"); });
        Catalog.RegisterTemplate("Prefabs/Crate", () => { _crateBuilds++; return Template(); });
        var assets = new GameObject("Assets").AddComponent<AssetManager>();
        var pools = new GameObject("Level").AddComponent<GamePool>();
        return (pools, assets);
    }

    /// <summary>
    /// Runs frames until the task ends, within a limit of 20. Reading Result before that would
    /// block the thread that has to run the frames.
    /// </summary>
    T Await<T>(Task<T> task)
    {
        Assert.True(Host.RunUntilDone(task, 20));
        return task.Result;
    }

    [Fact]
    public void Tile_kinds_share_one_template_loaded_once()
    {
        var (pools, assets) = Level();
        // Both requests are started before either is awaited, so the second cannot rely on the
        // first having finished, yet one build and one reference are expected.
        var apple = pools.Get<Marker>("Apple", isTile: true);
        var pear = pools.Get<Marker>("Pear", isTile: true);
        var a = Await(apple)!;
        var p = Await(pear)!;
        Assert.Equal(1, _tileBuilds);
        Assert.Equal(1, Catalog.ReferenceCount("Prefabs/" + GamePool.tileNamePrefix));
        Assert.True(pools.HasPool("Apple") && pools.HasPool("Pear"));
        Assert.Equal("Tile", a.GameObject.Name);
        Assert.Same(a.GameObject.Parent, pools.GameObject); // made under the pools' own object
        Assert.NotSame(a, p);
        Assert.NotNull(assets.TilePrefab);
        Assert.Equal(1, Await(pools.GetActiveCount("Apple")));
        Assert.Same(a, Await(pools.GetActiveAt<Marker>("Apple", 0)));
    }

    [Fact]
    public void A_count_of_a_new_name_makes_its_pool_and_clear_all_leaves_nothing_behind()
    {
        var (pools, _) = Level();
        // Asking for a count is not a pure query: an unknown name gets its pool, with one inactive
        // copy and none active.
        Assert.Equal(0, Await(pools.GetActiveCount("Crate")));
        Assert.True(pools.HasPool("Crate"));
        Assert.Equal(1, pools.GameObject.ChildCount); // its one copy made in advance

        var crate = Await(pools.Get<Marker>("Crate"))!;
        crate.GameObject.SetActive(true);
        pools.Deactive("Crate", crate.GameObject);
        Assert.False(crate.GameObject.ActiveSelf);
        Assert.Equal(0, Await(pools.GetActiveCount("Crate")));
        // The copy given back is reused, and the template is not built a second time.
        Assert.Same(crate, Await(pools.Get<Marker>("Crate")));
        Assert.Equal(1, _crateBuilds);

        pools.ClearAll();
        Host.Step();
        // The cleared name does not get a new pool filled from the template: the count is 0, no
        // child appears and a request gives null.
        Assert.Equal(0, Await(pools.GetActiveCount("Crate")));
        Assert.Equal(0, pools.GameObject.ChildCount);
        Assert.Null(Await(pools.Get<Marker>("Crate")));
    }

    /// <summary>
    /// The cases are a name with no template, a blank name, and a known name without an asset
    /// manager to load it.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", true)]
    [InlineData("  ", true)]
    [InlineData("Crate", false)]
    public void Without_a_template_there_is_no_pool_and_a_given_back_object_is_only_deactivated(string name, bool withAssets)
    {
        var (pools, assets) = Level();
        // Removed at once, without waiting for a step, so the calls below already run without it.
        if (!withAssets) GameObject.DestroyImmediate(assets.GameObject);
        var stray = new GameObject("Stray");
        pools.Deactive(name, stray);
        Assert.False(stray.ActiveSelf);
        Assert.Null(Await(pools.Get<Marker>(name)));
        Assert.Null(Await(pools.GetActiveAt<Marker>(name, 0)));
        Assert.Equal(0, Await(pools.GetActiveCount(name)));
        Assert.False(pools.HasPool(name));
        Assert.Null(stray.Parent); // left where it was, and no pool holds it
        Assert.Equal(0, pools.GameObject.ChildCount);
    }
}
