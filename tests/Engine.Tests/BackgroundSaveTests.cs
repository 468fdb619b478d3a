/*
 * Tests a store that passes Save on to a background write, and the World that owns such a store.
 * HeldStore stands in for a slow or failing disk: its Save signals that it has begun, then blocks
 * until the test releases a permit. This lets a test place its own calls at a known point of a
 * write instead of relying on timing. Flush or the disposal of the world is the point after which
 * results can be read.
 */
namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-background-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// A store whose writes wait until the test lets them through, and which keeps what each wrote.
    private sealed class HeldStore : TablePreferenceStore
    {
        /// <summary>
        /// Starts with no permits. Each Save uses up one, and a permit released before the write
        /// begins is kept for it.
        /// </summary>
        private readonly SemaphoreSlim _letThrough = new(0);

        public List<int> Written { get; } = [];
        public ManualResetEventSlim Writing { get; } = new();
        public bool Fails { get; set; }

        public void LetThrough(int writes) => _letThrough.Release(writes);

        // What is written is what the values were when the write began.
        public override void Save()
        {
            var coins = GetInt("coins");
            Writing.Set();
            _letThrough.Wait();
            // Read after the wait, so Fails must keep its value until the write is over; the
            // failure test flushes before it clears it.
            if (Fails) throw new IOException("disk full");
            lock (Written) Written.Add(coins);
        }
    }

    [Fact]
    public void Save_returns_at_once_and_saves_asked_for_during_a_write_fold_into_one_more_with_the_latest_values()
    {
        var held = new HeldStore();
        var store = new BackgroundSaveStore(held);

        store.SetInt("coins", 1);
        store.Save();
        // Once Writing is set, the first write has already read 1. Without this wait the loop
        // could overwrite the value first and the result would vary.
        held.Writing.Wait();
        foreach (var coins in new[] { 2, 3, 4 })
        {
            store.SetInt("coins", coins);
            store.Save();
        }
        // One permit is for the write in progress, the other for the single write that the saves
        // of 2, 3 and 4 fold into. That one starts after the loop and reads 4. A third write would
        // find no permit and Flush would hang.
        held.LetThrough(2);
        store.Flush();

        Assert.Equal([1, 4], held.Written);
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_later_saves_still_go_through()
    {
        var log = new CaptureLogSink();
        var hub = new LogHub(log);
        LogHub.Active = hub;
        try
        {
            var held = new HeldStore { Fails = true };
            var store = new BackgroundSaveStore(held);
            store.Save();
            held.LetThrough(1);
            // Flush has to return after a failed write too, and only then is it certain that the
            // write has seen Fails as true.
            store.Flush();
            held.Fails = false;
            store.SetInt("coins", 5);
            store.Save();
            held.LetThrough(1);
            store.Flush();

            Assert.Equal([5], held.Written);
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception && e.Text.Contains("disk full"));
        }
        finally
        {
            LogHub.ClearActive(hub);
        }
    }

    [Fact]
    public void Once_flushed_it_tells_the_keys_that_a_failed_write_left_off_the_disk()
    {
        var path = Path.Combine(_folder, World.PreferencesFileName);
        // A directory takes the place of the preferences file, so the write fails without any need
        // for permissions or a full disk.
        Directory.CreateDirectory(path);
        var store = new BackgroundSaveStore(new FilePreferenceStore(path));

        store.SetInt("coins", 3);
        store.Save();
        store.Flush();

        Assert.Equal(["coins"], store.Unsaved);
    }

    [Fact]
    public void A_world_waits_for_its_saves_when_it_is_disposed()
    {
        var held = new HeldStore();
        var world = new World(new WorldOptions { LogToConsole = false, Preferences = new BackgroundSaveStore(held) });
        world.Preferences.SetInt("coins", 9);
        world.Preferences.Save();
        held.Writing.Wait();
        using var disposed = new ManualResetEventSlim();
        var writtenWhenDisposed = new List<int>();
        // Dispose is expected to block, so it runs on its own thread while the test keeps hold of
        // the permit.
        var disposer = new Thread(() =>
        {
            world.Dispose();
            // Copied as soon as Dispose returns. Had it not waited for the write, the list would
            // still be empty here, since the permit comes later.
            lock (held.Written) writtenWhenDisposed.AddRange(held.Written);
            disposed.Set();
        });

        disposer.Start();
        // The write is let through only once Dispose has returned or is blocked: waiting for it, if it waits.
        SpinWait.SpinUntil(() => disposed.IsSet || (disposer.ThreadState & ThreadState.WaitSleepJoin) != 0);
        held.LetThrough(1);
        disposer.Join();

        Assert.Equal([9], writtenWhenDisposed);
    }

    [Fact]
    public void What_a_world_over_a_data_folder_saved_is_in_its_file_once_the_world_is_disposed()
    {
        using (var world = new World(new WorldOptions { LogToConsole = false, DataPath = _folder }))
        {
            world.Preferences.SetInt("coins", 12);
            world.Preferences.Save();
            world.Preferences.SetInt("coins", 13);
            world.Preferences.Save();
        }

        // A fresh store reads from the disk. No Flush was called, so the later value, 13, can only
        // be there because disposal waited for it.
        Assert.Equal(13, new FilePreferenceStore(Path.Combine(_folder, World.PreferencesFileName)).GetInt("coins"));
    }
}
