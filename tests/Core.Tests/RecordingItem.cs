/*
 * Lets pool tests check the order of an item's life events by reading one journal shared by
 * several items.
 */
using Ulvenca.Core.Pooling;

namespace Core.Tests;

/// A pooled item that writes its life to a shared journal as "{event} {number}".
internal sealed class RecordingItem : BasePooled
{
    private readonly List<string> _journal;
    private readonly int _number;

    public RecordingItem(List<string> journal)
    {
        _journal = journal;
        // Numbers items by the "make" entries already in the journal, so the first gets 0 and the
        // third 2. It must run before this item adds its own entry.
        _number = journal.Count(e => e.StartsWith("make", StringComparison.Ordinal));
        journal.Add("make " + _number);
    }

    public int Number => _number;

    public override void Init(IPool pool)
    {
        _journal.Add("init " + _number);
        base.Init(pool);
    }

    public override void Dispose() => _journal.Add("dispose " + _number);

    protected override void OnTakenFromPool() => _journal.Add("taken " + _number);

    protected override void OnReturnedToPool() => _journal.Add("returned " + _number);
}
