/*
 * Checks an object pool that keeps a list of idle copies for each template, hands them out by
 * template name and takes them back. The Pool helper registers empty prefabs and attaches a
 * configured pool, which is filled by the time the helper returns. From there the tests move
 * objects with GetObjectForType and PoolObject and inspect m_PooledObjects, whose lists follow the
 * order of the templates.
 */
using Trovala.Engine.Core;
using Trovala.Framework.Resources;
using Trovala.Toolkit.Pools;

namespace Trovala.Tests.Toolkit;

[Collection(ProcessSingletons.Name)]
public sealed class ObjectPoolTests : IDisposable
{
    private readonly ToolkitWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Templates and amounts are set in the callback, because the pool fills itself while it is
    /// being added and needs them by then.
    /// </summary>
    private ObjectPool Pool(int[] amounts, params string[] templates)
    {
        var assets = templates.Select(n =>
        {
            _t.World.Assets.RegisterPrefab("Balls/" + n, _ => { });
            return new PrefabAsset("Balls/" + n);
        }).ToArray();
        return _t.World.CreateObject("Pool").AddComponent<ObjectPool>(p =>
        {
            p.m_ObjectTemplates = assets;
            p.m_AmountToBuffer = amounts;
        });
    }

    /// <summary>
    /// An amount belongs to the template at the same index. With { 3 } the Ball gets 3 and the
    /// Marker, which has no entry, gets 36, while a given 0 is honoured and makes none.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new[] { 36, 36 })]
    [InlineData(new[] { 3 }, new[] { 3, 36 })]
    [InlineData(new[] { 2, 0 }, new[] { 2, 0 })]
    public void Prefill_takes_the_counts_given_and_36_beyond_them(int[] amounts, int[] expected)
    {
        var pool = Pool(amounts, "Ball", "Marker");
        Assert.Equal(expected, pool.m_PooledObjects.Select(l => l.Count).ToArray());
        Assert.All(pool.m_PooledObjects.SelectMany(l => l), o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.Same(pool.m_ContainerObject, o.Parent);
        });
        Assert.Equal("ObjectPool", pool.m_ContainerObject!.Name);
    }

    [Fact]
    public void The_copy_given_back_last_is_handed_out_first_active_and_unparented()
    {
        var pool = Pool([2], "Ball");
        var first = pool.GetObjectForType("Ball", true)!;
        var second = pool.GetObjectForType("Ball", true)!;
        Assert.True(first.ActiveSelf);
        Assert.Null(first.Parent);
        // Returned in the order first, second, they come out as second, first: the list works as a
        // stack.
        pool.PoolObject(first);
        pool.PoolObject(second);
        Assert.Same(second, pool.GetObjectForType("Ball", true));
        Assert.Same(first, pool.GetObjectForType("Ball", true));
    }

    [Fact]
    public void An_exhausted_template_makes_more_copies_unless_only_pooled_ones_are_wanted()
    {
        var pool = Pool([1], "Ball");
        var a = pool.GetObjectForType("Ball", false)!;
        // The only pooled copy is already out, so this one is newly made. It carries the
        // template's plain name and joins the list when given back, which grows from 1 to 2.
        var b = pool.GetObjectForType("Ball", false)!;
        Assert.NotSame(a, b);
        Assert.Equal("Ball", b.Name);
        pool.PoolObject(a);
        pool.PoolObject(b);
        Assert.Equal(2, pool.m_PooledObjects[0].Count);

        // Takes both idle copies, leaving the template exhausted for the next call.
        pool.GetObjectForType("Ball", true);
        pool.GetObjectForType("Ball", true);
        using var log = EngineLog.Capture();
        Assert.Null(pool.GetObjectForType("Ball", true));
        // Passing false does not help here: without a template there is nothing to copy, so the
        // result is null and the name is logged as an error.
        Assert.Null(pool.GetObjectForType("Cube", false));
        Assert.Equal(["Ball", "Cube"], log.At(LogLevel.Error));
    }

    [Fact]
    public void A_copy_goes_back_to_the_template_that_made_it_even_when_another_templates_name_is_in_its_name()
    {
        // "BallBig" contains "Ball", and Ball comes first in the list, so matching by part of the
        // name would file the big copy under the wrong template.
        var pool = Pool([1, 1], "Ball", "BallBig");
        var big = pool.GetObjectForType("BallBig", true)!;
        pool.PoolObject(big);
        Assert.Single(pool.m_PooledObjects[0]);
        Assert.Equal([big], pool.m_PooledObjects[1]);

        // Ball's copies stay Ball's: asking for Ball twice never hands out the big one.
        var small = pool.GetObjectForType("Ball", true)!;
        Assert.Null(pool.GetObjectForType("Ball", true));
        Assert.NotSame(big, small);
    }

    [Fact]
    public void Objects_the_pool_did_not_make_go_by_name_and_unknown_ones_are_left_alone()
    {
        var pool = Pool([0, 0], "Ball", "BallBig");
        // The name contains both template names, yet the object must go to BallBig, the closer
        // match.
        var suffixed = _t.World.CreateObject("BallBig (1)");
        var plain = _t.World.CreateObject("Ball");
        var stranger = _t.World.CreateObject("Cube");
        pool.PoolObject(suffixed);
        pool.PoolObject(plain);
        pool.PoolObject(stranger);
        Assert.Equal([plain], pool.m_PooledObjects[0]);
        Assert.Equal([suffixed], pool.m_PooledObjects[1]);
        // An object that matches no template stays active and is not moved into the container.
        Assert.True(stranger.ActiveSelf);
        Assert.Null(stranger.Parent);
    }

    [Fact]
    public void Destroying_the_pool_destroys_its_idle_copies_but_not_the_ones_handed_out()
    {
        var pool = Pool([2], "Ball");
        // A handed-out copy has no parent, so destroying the pool does not reach it, while the
        // idle one goes with the pool.
        var out1 = pool.GetObjectForType("Ball", true)!;
        var idle = pool.m_PooledObjects[0][0];
        pool.Owner.Destroy();
        _t.Frames();
        Assert.False(idle.IsAlive);
        Assert.True(out1.IsAlive);
    }
}
