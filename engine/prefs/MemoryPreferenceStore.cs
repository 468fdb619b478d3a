namespace Engine;

/// Preferences kept in memory; counts saves for tests.
public sealed class MemoryPreferenceStore : TablePreferenceStore
{
    private int _saveCount;

    public int SaveCount => Volatile.Read(ref _saveCount);

    public override void Save() => Interlocked.Increment(ref _saveCount);
}
