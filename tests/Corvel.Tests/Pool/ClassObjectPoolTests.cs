/*
 * Checks the pool of plain class objects: Dequeue hands out a free object or makes one, Enqueue
 * gives it back, and Release trims each type to its reside count. Free objects wait in a queue per
 * type, first in and first out, which decides both reuse and what a trim drops.
 */
using Corvel.Pool;

namespace Corvel.Tests.Pool;

public class ClassObjectPoolTests
{
    private sealed class Routine;
    private sealed class Record;

    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(0, 5, 0)]
    [InlineData(10, 4, 4)]
    public void A_trim_keeps_the_reside_count(int resideCount, int given, int kept)
    {
        var pool = new ClassObjectPool();
        // The zero row sets no count at all, so it shows the default: a trim keeps nothing.
        if (resideCount > 0) pool.SetResideCount<Routine>((byte)resideCount);
        // ToList takes all objects before the first is given back. A lazy sequence would get the
        // same object again on each turn, and only one would ever be in the pool.
        var objects = Enumerable.Range(0, given).Select(_ => pool.Dequeue<Routine>()).ToList();
        foreach (var o in objects) pool.Enqueue(o);
        pool.Release();
        Assert.Equal(kept, pool.FreeCount<Routine>());
    }

    [Fact]
    public void A_trim_drops_the_oldest_first()
    {
        var pool = new ClassObjectPool();
        pool.SetResideCount<Routine>(1);
        var a = pool.Dequeue<Routine>();
        var b = pool.Dequeue<Routine>();
        pool.Enqueue(a);
        pool.Enqueue(b);
        pool.Release();
        Assert.Same(b, pool.Dequeue<Routine>());
    }

    [Fact]
    public void Objects_are_reused_in_order_and_a_never_requested_type_is_dropped()
    {
        var pool = new ClassObjectPool();
        // The pool has not yet been asked for a Record, so it has no place for this one and lets
        // it go.
        pool.Enqueue(new Record());
        var first = pool.Dequeue<Record>();
        Assert.NotNull(first); // a new one: the given-back record was not kept
        pool.Enqueue(first);
        Assert.Same(first, pool.Dequeue<Record>());
        Assert.NotSame(first, pool.Dequeue<Record>());
    }

    [Fact]
    public void Objects_come_back_in_the_state_they_were_given_back_in()
    {
        var pool = new ClassObjectPool();
        var list = pool.Dequeue<List<int>>();
        list.Add(7);
        pool.Enqueue(list);
        // The 7 is still in the list: the pool does not reset objects, so whoever gives one back
        // or takes it has to clear it.
        Assert.Equal([7], pool.Dequeue<List<int>>());
    }

    [Fact]
    public void Many_threads_take_and_give_back_without_losing_or_sharing_objects()
    {
        var pool = new ClassObjectPool();
        var taken = new System.Collections.Concurrent.ConcurrentBag<Routine>();
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 2000; i++)
            {
                var r = pool.Dequeue<Routine>();
                taken.Add(r);
                pool.Enqueue(r);
            }
        });
        var free = Enumerable.Range(0, pool.FreeCount<Routine>()).Select(_ => pool.Dequeue<Routine>()).ToList();
        Assert.Equal(free.Count, free.Distinct().Count());
        // Each of the eight loop bodies holds one object at a time, so no more than eight ever
        // need to exist, despite 16000 requests.
        Assert.InRange(free.Count, 1, 8);
    }
}
