/*
 * Exercises object pools: lending, release over capacity, release by time and shutdown. Pooled
 * objects come from ReferencePool, wrap a target and note their release in a static list, whose
 * order the tests compare. Objects are spawned by name but handed back by target. The list is
 * shared by the whole class, so a test that reads it clears it first; xUnit runs the tests of one
 * class one after another, which keeps them from mixing.
 */
using Trovala.Framework.ObjectPools;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Pools;

public class ObjectPoolTests
{
    public sealed class Pooled : ObjectBase
    {
        public static readonly List<string> Released = new();

        public static Pooled Create(string name, object target, int priority = 0)
        {
            var p = ReferencePool.Acquire<Pooled>();
            p.Initialize(name, target, false, priority);
            return p;
        }

        /// <summary>
        /// The suffix shows which path released the object: ordinary release passes false,
        /// destroying the pool passes true.
        /// </summary>
        protected override void Release(bool isShutdown) => Released.Add($"{Name}:{Target}{(isShutdown ? " shutdown" : "")}");
    }

    [Fact]
    public void A_single_spawn_pool_lends_each_object_once_and_a_multi_spawn_pool_shares_it()
    {
        using var f = new TestFramework();
        var pools = f.Get<ObjectPoolComponent>();
        var single = pools.CreateSingleSpawnObjectPool<Pooled>("single");
        // Registered as already lent, so it cannot be spawned until Unspawn returns it. The next
        // Spawn succeeds, and the one after gives null because the only "card" is out again.
        single.Register(Pooled.Create("card", "t1"), spawned: true);
        Assert.False(single.CanSpawn("card"));
        single.Unspawn("t1");
        Assert.Same("t1", single.Spawn("card")!.Target);
        Assert.Null(single.Spawn("card"));

        var multi = pools.CreateMultiSpawnObjectPool<Pooled>("multi");
        multi.Register(Pooled.Create("ball", "t2"), spawned: true);
        // This object is also registered as lent, yet Spawn hands it out again, which is the
        // difference from the single-spawn pool.
        Assert.Same("t2", multi.Spawn("ball")!.Target);
        // Pools are identified by object type and name together; the plus sign is how .NET writes
        // a nested type.
        Assert.Equal("Already exist object pool 'Trovala.Framework.Tests.Pools.ObjectPoolTests+Pooled.multi'.",
            Assert.Throws<FrameworkException>(() => pools.CreateMultiSpawnObjectPool<Pooled>("multi")).Message);
        Assert.Same(multi, pools.GetObjectPool<Pooled>("multi"));
    }

    [Fact]
    public void Idle_objects_beyond_capacity_go_lowest_priority_first_locked_and_lent_ones_stay()
    {
        Pooled.Released.Clear();
        using var f = new TestFramework();
        var pool = f.Get<ObjectPoolComponent>().CreateSingleSpawnObjectPool<Pooled>("cap", 1000f, 10, 1000f, 0);
        // All four share the name "a" and are told apart by target. The locked and lent ones have
        // priority 0, below "low", so they would go first if priority alone decided.
        pool.Register(Pooled.Create("a", "low", priority: 1), false);
        pool.Register(Pooled.Create("a", "high", priority: 9), false);
        pool.Register(Pooled.Create("a", "locked", priority: 0), false);
        pool.Register(Pooled.Create("a", "lent", priority: 0), true);
        pool.SetLocked("locked", true);
        // Lowering the capacity releases at once, without a frame. Four objects against a limit of
        // 3 means one must go, and of the two idle, unlocked ones "low" with priority 1 goes
        // before "high" with 9.
        pool.Capacity = 3;
        Assert.Equal(["a:low"], Pooled.Released);
        Assert.Equal(3, pool.Count);
        pool.ReleaseAllUnused();
        Assert.Equal(["a:low", "a:high"], Pooled.Released);
        // Destroying the pool spares nothing: locked and lent objects are released too, marked as
        // shutdown.
        f.Get<ObjectPoolComponent>().DestroyObjectPool<Pooled>("cap");
        Assert.Equal(["a:low", "a:high", "a:locked shutdown", "a:lent shutdown"], Pooled.Released);
    }

    [Fact]
    public void Expired_idle_objects_are_released_by_the_automatic_release()
    {
        Pooled.Released.Clear();
        using var f = new TestFramework();
        var pool = f.Get<ObjectPoolComponent>().CreateSingleSpawnObjectPool<Pooled>("expire", 0.05f, 100, 0f, 0);
        pool.Register(Pooled.Create("x", "idle"), false);
        pool.Register(Pooled.Create("x", "busy"), true);
        // No release is requested here; running frames is enough to drive the timed release.
        // "busy" is lent and so survives it.
        f.RunFrames(4);
        Assert.Equal(["x:idle"], Pooled.Released);
        Assert.Equal(1, pool.Count);
        Assert.Throws<FrameworkException>(() => pool.Unspawn("unknown"));
    }
}
