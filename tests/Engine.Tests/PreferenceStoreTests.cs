/*
 * Holds the in-memory and the file-backed preference store to one contract. Each theory passes a
 * kind name to Make, which builds the store to test; the file store keeps p.json in a temporary
 * folder that belongs to the test instance and goes with Dispose. The two threaded tests share a
 * helper that sets keys and saves from a parallel loop, then check what was kept or counted.
 */
namespace Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private IPreferenceStore Make(string kind) =>
        kind == "memory" ? new MemoryPreferenceStore() : new FilePreferenceStore(Path.Combine(_folder, "p.json"));

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void A_key_holds_one_value_of_one_kind_and_other_kinds_read_as_the_default(string kind)
    {
        var store = Make(kind);
        store.SetInt("k", 5);
        Assert.Equal((5, 1.5f, "d"), (store.GetInt("k"), store.GetFloat("k", 1.5f), store.GetString("k", "d")));

        store.SetFloat("k", 0.25f);
        Assert.Equal((7, 0.25f), (store.GetInt("k", 7), store.GetFloat("k")));

        // A null string is kept as an empty one: the key still exists, so "" comes back and not
        // the default "d", and the earlier number is gone.
        store.SetString("k", null!);
        Assert.Equal(("", 0), (store.GetString("k", "d"), store.GetInt("k")));
        Assert.True(store.HasKey("k"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Delete_removes_one_key_and_delete_all_every_key(string kind)
    {
        var store = Make(kind);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.SetFloat("c", 2f);

        store.DeleteKey("a");
        // Deleting a key that was never set must pass without an exception.
        store.DeleteKey("missing");
        Assert.Equal((false, true, 9), (store.HasKey("a"), store.HasKey("b"), store.GetInt("a", 9)));

        store.DeleteAll();
        Assert.False(store.HasKey("b") || store.HasKey("c"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("file")]
    public void Many_threads_may_set_and_save_at_once(string kind)
    {
        var store = Make(kind);

        SetAndSaveFromManyThreads(store);

        // The default of -1 tells a lost key from key0, whose stored value is 0.
        Assert.All(Enumerable.Range(0, 200), i => Assert.Equal(i, store.GetInt("key" + i, -1)));
    }

    [Fact]
    public void The_memory_store_counts_every_save_made_from_many_threads()
    {
        var store = new MemoryPreferenceStore();

        SetAndSaveFromManyThreads(store);

        // The indices 0, 20, 40 up to 180 save, which makes ten.
        Assert.Equal(10, store.SaveCount);
    }

    /// 200 keys set at once, every 20th followed by a save.
    private static void SetAndSaveFromManyThreads(IPreferenceStore store) =>
        Parallel.For(0, 200, i =>
        {
            store.SetInt("key" + i, i);
            if (i % 20 == 0) store.Save();
        });
}
