/*
 * Checks the order in which Pool and SimplePool make, hand out, take back and dispose items, and
 * how the static registry lists the pools. The items of a test write to one shared journal, so
 * events of several pools form a single sequence in call order, and item numbers run on from one
 * pool to the next. The registry outlives a test, so the constructor resets it before each one.
 */
using Ulvenca.Core.Pooling;

namespace Core.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class PoolTests
{
    private readonly List<string> _journal = new();

    public PoolTests() => StaticState.Reset(collect: true);

    [Fact]
    public void Take_from_an_empty_pool_makes_one_item_through_its_own_return_path()
    {
        var pool = Pool.Create(() => new RecordingItem(_journal));
        var simple = new SimplePool<RecordingItem>(() => new RecordingItem(_journal));
        var announced = new List<int>();
        simple.OnItemReturnedToPool += item => announced.Add(item.Number);

        var fromPool = pool.Take<RecordingItem>()!;
        var fromSimple = simple.Take();

        // A new item is initialised and returned to its pool before it is taken. That is why item
        // 1 is announced as returned although nobody had it yet.
        Assert.Equal(["make 0", "init 0", "returned 0", "taken 0", "make 1", "init 1", "returned 1", "taken 1"], _journal);
        Assert.True(fromPool.Active);
        Assert.True(fromSimple.Active);
        Assert.Equal([1], announced);
    }

    [Fact]
    public void Warmed_up_items_are_reused_most_recently_returned_first()
    {
        var pool = Pool.Create(() => new RecordingItem(_journal));
        pool.WarmUp(3);
        var taken = new[] { pool.Take(), pool.Take(), pool.Take() }.Cast<RecordingItem>().ToArray();
        Assert.Equal(3, _journal.Count(e => e.StartsWith("make", StringComparison.Ordinal)));
        // Warming up stores 0, 1 and 2 in that order, and the last one stored comes out first.
        Assert.Equal([2, 1, 0], taken.Select(i => i.Number));

        pool.Take();
        Assert.Equal(4, _journal.Count(e => e.StartsWith("make", StringComparison.Ordinal)));

        // This is item 2, and the next line returns item 0. Item 0 came back last, so it is handed
        // out first.
        taken[0].ReturnToPool();
        taken[2].ReturnToPool();
        Assert.Equal(0, pool.Take<RecordingItem>()!.Number);
        Assert.Equal(2, pool.Take<RecordingItem>()!.Number);
    }

    [Fact]
    public void Return_all_returns_the_most_recently_taken_first_and_empties_the_active_list()
    {
        var pool = Pool.Create(() => new RecordingItem(_journal));
        var simple = new SimplePool<RecordingItem>(() => new RecordingItem(_journal));
        pool.WarmUp(3);
        simple.WarmUp(2);
        for (var i = 0; i < 3; i++) pool.Take();
        simple.Take();
        simple.Take();
        var announced = new List<int>();
        // Subscribed after the warm-up and the takes, so that only the returns made by ReturnAll
        // are announced.
        simple.OnItemReturnedToPool += item => announced.Add(item.Number);
        _journal.Clear();

        pool.ReturnAll();
        simple.ReturnAll();

        // Taken most recent first from the stacks: pool 2, 1, 0 and simple 4, 3.
        Assert.Equal(["returned 0", "returned 1", "returned 2", "returned 3", "returned 4"], _journal);
        Assert.Equal([3, 4], announced);
        Assert.Empty(pool.GetActiveItems<RecordingItem>());
        // Items 4 and 3 were taken in that order and returned as 3, then 4, so 4 is on top again.
        // Returning in reverse restores the order from before the takes.
        Assert.Equal(4, simple.Take().Number);
    }

    [Fact]
    public void Active_items_are_listed_in_the_order_they_were_taken()
    {
        var pool = Pool.Create(() => new RecordingItem(_journal));
        pool.WarmUp(2);
        var first = pool.Take();
        var second = pool.Take();
        var visited = new List<IPooled>();
        pool.ForEachActiveItem(visited.Add);

        Assert.Equal([first, second], pool.GetActiveItems<IPooled>());
        Assert.Equal([first, second], visited);
        // The result is null because the item is not a string, but an item leaves the pool all the
        // same. Both warmed-up items are out, so a third is made, and it stays in the active list
        // counted below.
        Assert.Null(pool.Take<string>());
        Assert.Equal(3, pool.GetActiveItems<IPooled>().Count());
    }

    [Fact]
    public void Dispose_releases_only_free_items_and_taken_ones_can_still_come_back()
    {
        var pool = Pool.Create(() => new RecordingItem(_journal));
        pool.WarmUp(3);
        var taken = pool.Take<RecordingItem>()!;
        _journal.Clear();

        pool.Dispose();
        // Item 2 is out, so only 1 and 0 are free, and they are disposed from the top of the stack
        // down.
        Assert.Equal(["dispose 1", "dispose 0"], _journal);

        taken.ReturnToPool();
        Assert.Same(taken, pool.Take());
        // Two disposals plus one return make three: the late item is kept for reuse and not
        // disposed on its way back.
        Assert.Equal(3, _journal.Count(e => e.StartsWith("returned", StringComparison.Ordinal) || e.StartsWith("dispose", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_registry_lists_pools_in_creation_order_until_all_are_disposed()
    {
        var first = Pool.Create(() => new RecordingItem(_journal));
        var second = Pool.Create(() => new RecordingItem(_journal));
        first.WarmUp(1);
        second.WarmUp(1);
        _journal.Clear();

        Assert.Equal(2, Pool.PoolsCount);
        Assert.Same(second, Pool.GetPool(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Pool.GetPool(2));

        Pool.DisposeAllPools();
        // Item 0 belongs to the first pool and item 1 to the second, so pools are disposed in
        // creation order.
        Assert.Equal(["dispose 0", "dispose 1"], _journal);
        Assert.Equal(0, Pool.PoolsCount);
    }
}
