/*
 * Tests the two pools: ObjectPool for plain objects and SceneObjectPool for components on scene
 * objects. Both take an idle item if there is one and otherwise call the factory, which counts in
 * "made" how often that happens. Capacity limits how many idle items are kept, not how many can be
 * handed out. Items that do not fit are dropped by the first pool and destroyed by the second.
 */
using tavik;
using tavik.mvc;
using TowerRun.Engine.Core;
using TowerRun.Engine.Testing;

namespace TowerRun.Game.Tests.Framework.Pools;

public class PoolTests
{
    sealed class Item : Poolable
    {
        public int allocated, released;
        public override void OnPoolableAllocated() => allocated++;
        public override void OnPoolableReleased() => released++;
    }

    sealed class Pooled : ComponentEx { }

    [Fact]
    public void ObjectPool_hands_back_the_last_released_first_and_makes_new_items_when_empty()
    {
        int made = 0;
        // Three items are taken from a pool with room for two, so the third release finds it full.
        var pool = new ObjectPool<Item>(() => { made++; return new Item(); }, capacity: 2);
        var a = pool.Allocate();
        var b = pool.Allocate();
        var c = pool.Allocate();
        Assert.Equal(3, made);
        Assert.Equal((AllocateState.InUse, 1), (a.AllocateState, a.allocated));

        pool.Release(a);
        pool.Release(b);
        pool.Release(c); // no room: dropped
        pool.Release(b); // already idle: ignored
        // The dropped item still gets its release notice, while the repeated release of b gives
        // none.
        Assert.Equal((1, 1, 1), (a.released, b.released, c.released));

        // Idle items come back last in, first out. After b and a the pool is empty, so the third
        // call makes item number 4.
        Assert.Same(b, pool.Allocate());
        Assert.Same(a, pool.Allocate());
        Assert.NotSame(c, pool.Allocate());
        Assert.Equal(4, made);
    }

    [Fact]
    public void ObjectPool_keeps_nothing_not_in_use_and_forgets_on_clear()
    {
        int made = 0;
        var pool = new ObjectPool<Item>(() => { made++; return new Item(); }, capacity: 4);
        var recycled = pool.Allocate();
        // Set by hand to a state other than InUse, which makes Release refuse the item.
        recycled.AllocateState = AllocateState.Recycled;
        pool.Release(recycled);
        var kept = pool.Allocate();
        Assert.NotSame(recycled, kept);

        pool.Release(kept);
        pool.Capacity = 0; // drops nothing already idle
        Assert.Same(kept, pool.Allocate());
        pool.Capacity = 4;
        // Needs the capacity raised again. With no room the item would be dropped here, and the
        // test would say nothing about Clear.
        pool.Release(kept);
        pool.Clear();
        Assert.NotSame(kept, pool.Allocate());
        Assert.Equal(3, made);
    }

    [Fact]
    public void SceneObjectPool_reuses_objects_and_destroys_what_does_not_fit()
    {
        using var test = TestApp.Start();
        int made = 0;
        var pool = new SceneObjectPool<Pooled>(() => { made++; return new SceneObject("pooled" + made).AddComponent<Pooled>().SceneObject; }, capacity: 1);

        var a = pool.Allocate();
        var b = pool.Allocate();
        pool.Release(a);
        pool.Release(b);
        Assert.False(a.SceneObject.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed); // at once, not at the end of the frame
        // Releasing leaves the object active; the pool does not hide it.
        Assert.True(a.SceneObject.ActiveSelf);

        Assert.Same(a, pool.Allocate());
        pool.Release(a);
        pool.Clear();
        // Clear only forgets idle objects. They stay alive in the scene.
        Assert.False(a.SceneObject.IsDestroyed);
        Assert.NotSame(a, pool.Allocate());
        Assert.Equal(3, made);
    }

    [Fact]
    public void SceneObjectPool_with_capacity_zero_destroys_every_release()
    {
        using var test = TestApp.Start();
        var pool = new SceneObjectPool<Pooled>(() => new SceneObject("pooled").AddComponent<Pooled>().SceneObject, capacity: 0);
        // Both are taken before either is released, so they are two objects, bound as mediators
        // "1" and "2".
        var items = new List<Pooled> { pool.Allocate(), pool.Allocate() };
        foreach (var item in items) pool.Release(item);
        Assert.All(items, item => Assert.True(item.SceneObject.IsDestroyed));
        // Destroying a released item must leave no mediator behind.
        Assert.False(Facade.getInstance().HasMediator("1"));
        Assert.False(Facade.getInstance().HasMediator("2"));
    }
}
