/*
 * Checks a value cell that notifies its subscribers: which handlers run, in what order, and how
 * cells compare. Handlers append to one list, and comparing that list as a whole fixes both the
 * order and the number of calls. SetValue stores the value first, then runs the new-value
 * handlers, then the delta handlers. The cells are local to their tests, so no static state needs
 * resetting.
 */
using Ulvenca.Core;

namespace Core.Tests;

public sealed class StatefulEventTests
{
    /// <summary>
    /// Starts empty in each test because xUnit creates a new instance for it.
    /// </summary>
    private readonly List<string> _calls = new();

    [Fact]
    public void Set_value_notifies_new_value_handlers_then_delta_handlers_even_when_unchanged()
    {
        var cell = new StatefulEvent<int>(5);
        Subscribe(cell);
        Assert.Empty(_calls);

        cell.SetValue(5);
        // Changes the stored value silently, so the next delta starts from 8 and not from 5.
        cell.SetValueWithoutNotify(8);
        cell.SetValue(9);

        Assert.Equal(["value 5", "delta 5>5", "value 9", "delta 8>9"], _calls);
        Assert.Equal(9, cell.Value);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_removal_takes_the_latest_occurrence()
    {
        var cell = new StatefulEvent<int>();
        // Kept in a variable because removal needs an equal delegate.
        ValueHanlder<int> twice = v => _calls.Add("twice " + v);
        cell.OnValueChanged += twice;
        cell.OnValueChanged += v => _calls.Add("between " + v);
        cell.OnValueChanged += twice;
        cell.SetValue(1);
        // Takes out the later of the two entries. Removing the earlier one would give "between 2"
        // before "twice 2".
        cell.OnValueChanged -= twice;
        // This lambda is a different delegate from those added, so the removal finds nothing and
        // must do no harm.
        cell.OnValueChanged -= v => _calls.Add("never added");
        cell.SetValue(2);

        Assert.Equal(["twice 1", "between 1", "twice 1", "twice 2", "between 2"], _calls);
    }

    [Fact]
    public void Changes_to_the_handlers_during_a_notification_apply_from_the_next_one()
    {
        var cell = new StatefulEvent<string>("a");
        ValueHanlder<string>? self = null;
        // Removes itself and adds two handlers while "b" is being delivered. That pass still runs
        // "other" and none of the new handlers, even the delta one, whose turn would come later.
        // They first run for "c".
        self = v =>
        {
            _calls.Add("self " + v);
            cell.OnValueChanged -= self;
            cell.OnValueChanged += w => _calls.Add("added " + w);
            cell.OnValueChangedDelta += (o, n) => _calls.Add($"added delta {o}>{n}");
        };
        cell.OnValueChanged += self;
        cell.OnValueChanged += v => _calls.Add("other " + v);

        cell.SetValue("b");
        cell.SetValue("c");

        Assert.Equal(["self b", "other b", "other c", "added c", "added delta b>c"], _calls);
    }

    [Fact]
    public void A_throwing_value_handler_keeps_the_value_and_skips_the_rest()
    {
        var cell = new StatefulEvent<bool>();
        // Added before the recording handlers, so an empty list proves that the exception stopped
        // both kinds. The value is already stored by then.
        cell.OnValueChanged += _ => throw new InvalidOperationException();
        Subscribe(cell);

        Assert.Throws<InvalidOperationException>(() => cell.SetValue(true));

        Assert.True(cell.Value);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Concurrent_subscriptions_lose_nothing()
    {
        var cell = new StatefulEvent<long>();
        var count = 0;
        // Parallel.For returns after all iterations have finished, so one notification must reach
        // 1000 handlers. A subscription overwritten by another thread would lower the count.
        Parallel.For(0, 1000, _ => cell.OnValueChanged += _ => Interlocked.Increment(ref count));
        cell.SetValue(1);
        Assert.Equal(1000, count);
    }

    [Fact]
    public void Cells_are_equal_by_value_and_type_with_the_offset_hash()
    {
        Assert.Equal(new StatefulEvent<int>(3), new StatefulEvent<int>(3));
        // The hash is the value's own hash plus a fixed offset; an int hashes to itself, so 3
        // gives -1937169411.
        Assert.Equal(3 - 1937169414, new StatefulEvent<int>(3).GetHashCode());
        Assert.Equal(new StatefulEvent<string?>(null).GetHashCode(), new StatefulEvent<string?>().GetHashCode());
        // The same offset in hexadecimal: 0x8C8923FA read as a signed int is -1937169414, so null
        // contributes 0. The literal does not fit an int, hence unchecked.
        Assert.Equal(unchecked((int)0x8C8923FA), new StatefulEvent<string?>(null).GetHashCode());
        Assert.NotEqual(new StatefulEvent<int>(3), new StatefulEvent<int>(4));
        Assert.False(new StatefulEvent<int>(3).Equals(3));
        // An equal number is not enough, because the cells hold different types.
        Assert.False(new StatefulEvent<int>(3).Equals(new StatefulEvent<long>(3)));
        Assert.False(new StatefulEvent<int>(3).Equals(null));
        Assert.Equal("3", new StatefulEvent<int>(3).ToString());
        Assert.Equal("", new StatefulEvent<string?>(null).ToString());
    }

    /// <summary>
    /// Adds one handler of each kind, so a test sees the new value and the old-to-new pair as
    /// separate entries.
    /// </summary>
    private void Subscribe<T>(StatefulEvent<T> cell)
    {
        cell.OnValueChanged += v => _calls.Add("value " + v);
        cell.OnValueChangedDelta += (o, n) => _calls.Add($"delta {o}>{n}");
    }
}
