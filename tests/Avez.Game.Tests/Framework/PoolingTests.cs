/*
 * Checks how an ObjectPool fills, grows, hands out copies and takes them back, along with the
 * PooledObject and PoolManager calls that lead to it. Template makes a source object and Pool
 * builds a pool for it on its own holder. Tests take copies with GetObject or Create and return
 * them through the pool, the copy or the manager. Pool.Count is the number of copies waiting
 * inside, so it falls as copies are taken and rises as they return.
 */
using System.Numerics;
using Avez.Engine;
using QuarlFramework.Core.ObjectPooling;
using SceneFlow;

namespace Avez.Game.Tests.Framework;

public sealed class PoolingTests : HeadlessTest
{
    private static PooledObject Template(string name)
    {
        var template = GameObject.CreateTemplate(name);
        return template.AddComponent<PooledObject>();
    }

    private static ObjectPool Pool(PooledObject template, int size, Transform? parent = null, List<PooledObject>? madeAhead = null)
    {
        var go = new GameObject(template.Name + "Pool");
        // The pool fills when it wakes, so the holder stays inactive until template, size and any
        // ready copies are set; on an active holder it would wake inside AddComponent without a
        // template.
        go.SetActive(false);
        if (parent is not null)
            go.Transform.SetParent(parent);
        var pool = go.AddComponent<ObjectPool>();
        pool.m_Template = template;
        pool.m_Size = size;
        // When nothing was made ahead, the list is left as the component set it up.
        if (madeAhead is not null)
            pool.m_Objects = madeAhead;
        go.SetActive(true);
        return pool;
    }

    [Fact]
    public void A_pool_fills_when_it_wakes_grows_when_empty_and_keeps_everything_returned()
    {
        var pool = Pool(Template("Bullet"), 3);
        Assert.Equal(3, pool.Count);
        Assert.All(pool.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));

        // The fourth request finds the pool of three empty and forces a new copy. ToList is needed
        // because the query would otherwise run again, taking four more copies, each time it is
        // read.
        var taken = Enumerable.Range(0, 4).Select(_ => pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!).ToList();
        Assert.Equal(4, taken.Distinct().Count());
        Assert.All(taken, c => Assert.Same(pool, c.Pool));
        Assert.All(taken, c => Assert.True(c.GameObject.ActiveInHierarchy));
        Assert.Equal(0, pool.Count);

        foreach (var copy in taken)
            pool.Destroy(copy);
        Assert.Equal(4, pool.Count);
        // Last in, first out.
        Assert.Same(taken[^1], pool.GetObject(Vector3.Zero, Quaternion.Identity, null));
    }

    [Fact]
    public void A_copy_given_back_twice_is_kept_once_and_handed_out_once()
    {
        // Size 0 means both copies are made on request, so the count afterwards comes from returns
        // alone.
        var pool = Pool(Template("Drone"), 0);
        var first = pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!;
        var second = pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!;
        pool.Destroy(first);
        pool.Destroy(first); // its death returned it, then its whole wave was returned
        Assert.Equal(1, pool.Count);

        var again = pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!;
        var fresh = pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!;
        // Had the double return been stored twice, both requests would get the same object.
        // "second" was never returned, so "fresh" must be a third one.
        Assert.Same(first, again);
        Assert.NotSame(first, fresh);
        Assert.NotSame(second, fresh);
    }

    [Fact]
    public void Copies_made_ahead_are_used_as_they_are_and_the_last_listed_comes_first()
    {
        var template = Template("Drone");
        var holder = new GameObject("ahead");
        var ahead = Enumerable.Range(0, 2).Select(_ => EngineObject.Instantiate(template, holder.Transform)).ToList();
        // Counted after the two copies exist and before the pool does, so anything the pool
        // creates on waking would raise the number.
        int before = EngineObject.FindObjectsOfType<PooledObject>(includeInactive: true).Length;
        var pool = Pool(template, 5, madeAhead: ahead);
        Assert.Equal(before, EngineObject.FindObjectsOfType<PooledObject>(includeInactive: true).Length);
        // The size asks for 5, but the two copies supplied are not topped up.
        Assert.Equal(2, pool.Count);
        Assert.Same(ahead[1], pool.GetObject(Vector3.Zero, Quaternion.Identity, null));
    }

    [Fact]
    public void A_copy_goes_where_it_is_asked_under_the_pool_or_under_a_parent()
    {
        var pool = Pool(Template("Fx"), 1);
        // Pool and parent are moved off the origin so world and local positions differ: if the
        // position were applied as local, the copy would end up at (11, 2, 3) instead of (1, 2,
        // 3).
        pool.Transform.Position = new Vector3(10, 0, 0);
        var at = new Vector3(1, 2, 3);
        var copy = pool.GetObject(at, Quaternion.Identity, null)!;
        Assert.Same(pool.Transform, copy.Transform.Parent);
        Assert.Equal(at, copy.Transform.Position);

        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(0, 5, 0);
        var other = pool.GetObject(at, Quaternion.Identity, parent)!;
        Assert.Same(parent, other.Transform.Parent);
        Assert.Equal(at, other.Transform.Position);
    }

    [Fact]
    public void Returning_a_copy_returns_its_pooled_children_to_their_own_pools_first()
    {
        var gunPool = Pool(Template("Gun"), 1);
        var bulletPool = Pool(Template("Bullet"), 2);
        var gun = gunPool.GetObject(Vector3.Zero, Quaternion.Identity, null)!;
        // The bullets are taken from their own pool but parented to the gun, so its return has to
        // send them elsewhere: their pool goes from 0 back to 2.
        var b1 = bulletPool.GetObject(Vector3.Zero, Quaternion.Identity, gun.Transform)!;
        var b2 = bulletPool.GetObject(Vector3.Zero, Quaternion.Identity, gun.Transform)!;
        var plain = new GameObject("plain child");
        plain.Transform.SetParent(gun.Transform);

        gun.Destroy();
        Assert.Equal(2, bulletPool.Count);
        Assert.Same(bulletPool.Transform, b1.Transform.Parent);
        Assert.Same(bulletPool.Transform, b2.Transform.Parent);
        Assert.Equal(1, gunPool.Count);
        // A child without a PooledObject has no pool to go to and stays attached to the gun.
        Assert.Same(gun.Transform, plain.Transform.Parent);
    }

    [Fact]
    public void A_template_makes_its_pool_on_first_use_and_an_object_without_a_pool_is_destroyed()
    {
        var template = Template("Spark");
        // No pool was built for this template, so Create has to make one, named after the
        // template.
        var copy = template.Create<PooledObject>(new Vector3(0, 1, 0), Quaternion.Identity, null)!;
        Assert.NotNull(template.Pool);
        Assert.Equal("SparkPool", template.Pool!.GameObject.Name);
        Assert.Equal(new Vector3(0, 1, 0), copy.Transform.Position);

        var loose = new GameObject("loose").AddComponent<PooledObject>();
        // This object never came from a pool, so there is nowhere to return it and it is
        // destroyed; a frame is stepped before checking that it is gone.
        loose.Destroy();
        Host.Step();
        Assert.False(loose.IsAlive);
    }

    [Fact]
    public void The_pool_manager_finds_pools_by_template_and_reports_a_missing_one()
    {
        var manager = new GameObject("Pools").AddComponent<PoolManager>();
        var template = Template("Robot");
        var pool = Pool(template, 2, manager.Transform);
        // Called once the pool exists under the manager and before the first lookup by template.
        manager.GetAllPools();

        var copy = manager.InstantiatePooledObject(template.GameObject, Vector3.One, Quaternion.Identity, null);
        Assert.NotNull(copy);
        Assert.Equal(1, pool.Count);
        manager.DestroyPooledObject(copy!.GetComponent<PooledObject>()!);
        Assert.Equal(2, pool.Count);

        // A template without a pool gives null and an error that names it, not an exception.
        Assert.Null(manager.InstantiatePooledObject(Template("Unpooled").GameObject, Vector3.Zero, Quaternion.Identity, null));
        Assert.Contains(Host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Unpooled"));
    }

    [Fact]
    public void Taking_and_returning_a_filled_pool_allocates_nothing()
    {
        var pool = Pool(Template("Bullet"), 4);
        // One round before measuring keeps first-use costs out of the result.
        var copy = pool.GetObject(Vector3.Zero, Quaternion.Identity, null)!;
        copy.Destroy();
        long allocated = SteadyAllocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                copy = pool.GetObject(Vector3.One, Quaternion.Identity, null)!;
                // Each copy goes back before the next is taken, so the pool never runs empty and
                // never has to grow while it is measured.
                copy.Destroy();
            }
        });
        Assert.Equal(0, allocated);
    }
}
