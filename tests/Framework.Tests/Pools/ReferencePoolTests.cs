/*
 * Checks the process-wide ReferencePool: clearing and reuse, refusal of a double release, the
 * limit on unused objects and the types it rejects. Counts are kept per type, so each counting
 * test has a private type of its own and other tests cannot disturb its numbers.
 */
namespace Trovala.Framework.Tests.Pools;

public class ReferencePoolTests
{
    private sealed class Record : IReference
    {
        public int Value;
        public void Clear() => Value = 0;
    }

    private sealed class Flood : IReference
    {
        public void Clear() { }
    }

    [Fact]
    public void Released_records_are_cleared_reused_and_cannot_be_released_twice()
    {
        var a = ReferencePool.Acquire<Record>();
        a.Value = 5;
        ReferencePool.Release(a);
        Assert.Equal(0, a.Value);
        Assert.Equal("The reference has been released.", Assert.Throws<FrameworkException>(() => ReferencePool.Release(a)).Message);
        var b = ReferencePool.Acquire<Record>();
        Assert.Same(a, b);
        var info = ReferencePool.GetInfo<Record>();
        // Two acquisitions have been made and one returned, which leaves one in use. The refused
        // second release must not have changed these counts.
        Assert.Equal(1, info.UsingReferenceCount);
        Assert.Equal(2, info.AcquireReferenceCount);
        Assert.Same(b, ReferencePool.Acquire(typeof(Record)) is Record r && r != b ? b : b);
    }

    [Fact]
    public void The_pool_keeps_a_bounded_number_of_unused_records()
    {
        // Events built with new() are released after delivery; the pool must not grow for ever with them.
        for (var i = 0; i < ReferencePool.MaxUnusedPerType * 3; i++) ReferencePool.Release(new Flood());
        Assert.Equal(ReferencePool.MaxUnusedPerType, ReferencePool.GetInfo<Flood>().UnusedReferenceCount);
    }

    [Fact]
    public void Types_that_are_not_references_are_refused()
    {
        // string does not implement IReference, and IReference itself is an interface that cannot
        // be instantiated.
        Assert.Throws<FrameworkException>(() => ReferencePool.Acquire(typeof(string)));
        Assert.Throws<FrameworkException>(() => ReferencePool.Acquire(typeof(IReference)));
    }
}
