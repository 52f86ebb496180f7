/*
 * Pins down how the object pools count, reuse and destroy their elements. Make builds a plain pool
 * whose four callbacks write to a log, so the tests can check the order of events as well as the
 * counts. In the count tuples, the total is the sum of the elements handed out and those waiting.
 * The last test covers the scene-object variant, which needs a running host because its elements
 * are live objects that can be destroyed behind the pool's back.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Pooling;

namespace Curbside.Engine.Tests.Pooling;

public sealed class ObjectPoolTests
{
    private sealed class Item { public int Id; }

    /// <summary>
    /// Ids follow creation order from zero, so a log entry such as "destroy 2" names the third
    /// element made.
    /// </summary>
    private static (ObjectPool<Item> Pool, List<string> Log) Make(int maxSize, bool collectionCheck = true)
    {
        var log = new List<string>();
        var next = 0;
        var pool = new ObjectPool<Item>(
            () => { var i = new Item { Id = next++ }; log.Add($"create {i.Id}"); return i; },
            i => log.Add($"get {i.Id}"),
            i => log.Add($"release {i.Id}"),
            i => log.Add($"destroy {i.Id}"),
            collectionCheck, defaultCapacity: 2, maxSize: maxSize);
        return (pool, log);
    }

    [Fact]
    public void Reuses_released_elements_and_destroys_beyond_the_maximum()
    {
        var (pool, log) = Make(maxSize: 2);
        // ToList forces the three Gets to run now; without it the lazy query would not have
        // touched the pool before the counts are read. Three are active although the maximum is 2,
        // because the maximum limits waiting elements and not those handed out.
        var items = Enumerable.Range(0, 3).Select(_ => pool.Get()).ToList();
        Assert.Equal((3, 3, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));

        // Elements 0 and 1 fill the two waiting places, so element 2 is destroyed on release and
        // the total drops from 3 to 2.
        foreach (var i in items) pool.Release(i);
        Assert.Equal("destroy 2", log[^1]);
        Assert.Equal((2, 0, 2), (pool.CountAll, pool.CountActive, pool.CountInactive));

        Assert.Equal(1, pool.Get().Id); // most recently released first
        Assert.Equal((2, 1, 1), (pool.CountAll, pool.CountActive, pool.CountInactive));
    }

    [Fact]
    public void Releasing_twice_is_refused_with_a_clear_error_and_changes_nothing()
    {
        var (pool, log) = Make(maxSize: 10);
        var item = pool.Get();
        pool.Release(item);
        // Taken after the valid release, so an equal count later shows that the refused call ran
        // no callback.
        var before = log.Count;

        var ex = Assert.Throws<InvalidOperationException>(() => pool.Release(item));
        Assert.Contains("already been released", ex.Message);
        Assert.Equal(before, log.Count);
        Assert.Equal(1, pool.CountInactive);
    }

    [Fact]
    public void Without_the_collection_check_a_double_release_is_accepted()
    {
        var (pool, _) = Make(maxSize: 10, collectionCheck: false);
        var item = pool.Get();
        pool.Release(item);
        // The single item now counts as two waiting elements; the check is what keeps the pool's
        // counts true to the objects in it.
        pool.Release(item);
        Assert.Equal(2, pool.CountInactive);
    }

    [Fact]
    public void Clear_destroys_waiting_elements_and_keeps_counting_those_handed_out()
    {
        var (pool, log) = Make(maxSize: 10);
        var a = pool.Get();
        // Element 0 is still held in a, so this Get creates element 1 and puts it straight back.
        // It is the one waiting element that Clear can destroy.
        pool.Release(pool.Get());
        pool.Clear();
        Assert.Contains("destroy 1", log);
        Assert.Equal((1, 1, 0), (pool.CountAll, pool.CountActive, pool.CountInactive));
        // An element handed out before Clear can still come back afterwards and be kept for reuse.
        pool.Release(a);
        Assert.Equal((1, 0, 1), (pool.CountAll, pool.CountActive, pool.CountInactive));
    }

    [Fact]
    public void Scene_object_pool_activates_deactivates_and_skips_copies_destroyed_elsewhere()
    {
        using var host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        host.Engine.Scenes.AddToBuild("Test", _ => { });
        host.Engine.LoadFirstScene();
        var parent = new SceneObject("emitters");
        var prefab = new Prefab("emitter", p => new SceneObject("emitter", p));
        var pool = SceneObjectPool.Create(prefab, parent.Transform, maxSize: 1);

        var a = pool.Get();
        var b = pool.Get();
        Assert.True(a.ActiveSelf);
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The pool may keep one waiting copy, and this release takes that place.
        pool.Release(a);
        pool.Release(b); // beyond the maximum: destroyed
        host.StepFrame();
        Assert.False(a.ActiveSelf);
        Assert.False(b.IsAlive());

        // Destroys the waiting copy without telling the pool. The next Get has to notice the dead
        // object, drop it from the total and build a new one, which leaves CountAll at 1.
        SceneObject.Destroy(a);
        host.StepFrame();
        var c = pool.Get();
        Assert.NotSame(a, c);
        Assert.True(c.IsAlive() && c.ActiveSelf);
        Assert.Equal(1, pool.CountAll);
    }
}
