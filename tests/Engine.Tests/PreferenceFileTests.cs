/*
 * Checks how FilePreferenceStore keeps typed values in a file, and what it does when that file is
 * damaged, too large, unreadable or cannot be written. A store reads its file when it is
 * constructed, answers from memory and writes only on Save, so the tests open a second store over
 * the same path to see what really reached the disk. Each test has its own temporary folder and a
 * log hub that captures messages. The hub is set as the static active one, which is why the class
 * belongs to the shared collection.
 */
using System.Text;

namespace Engine.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class PreferenceFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("prefs-").FullName;
    private readonly CaptureLogSink _log = new();
    private readonly LogHub _hub;

    public PreferenceFileTests()
    {
        _hub = new LogHub(_log);
        // Has to be in place before a test constructs a store, since loading may already log.
        LogHub.Active = _hub;
    }

    private string FilePath => Path.Combine(_folder, FilePreferenceStore.DefaultFileName);

    public void Dispose()
    {
        LogHub.ClearActive(_hub);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Values_survive_a_new_store_over_the_same_file_but_only_once_saved()
    {
        var store = new FilePreferenceStore(FilePath);
        store.SetInt("level", int.MinValue);
        store.SetFloat("volume", 0.1f);
        store.SetFloat("odd", float.NaN);
        store.SetString("name", "Zoë \"q\" \\ \n");
        store.SetString("level2", "x");
        // The same key changes its type here; the last set wins and must come back as an int.
        store.SetInt("level2", 2);
        Assert.False(File.Exists(FilePath));

        Assert.Equal(["level", "level2", "name", "odd", "volume"], store.Unsaved);
        store.Save();
        Assert.Empty(store.Unsaved);
        store.SetInt("unsaved", 1);
        // Sets the value the file already holds, so the key does not count as unsaved.
        store.SetFloat("volume", 0.1f);
        Assert.Equal(["unsaved"], store.Unsaved);
        // Removing a saved key is a change too, and stays listed until the next save.
        store.DeleteKey("odd");
        Assert.Equal(["odd", "unsaved"], store.Unsaved);
        // Sees the state of the only save: "odd" is still there although the first store has
        // deleted it, and "unsaved" is missing.
        var again = new FilePreferenceStore(FilePath);

        Assert.Equal((int.MinValue, 0.1f, "Zoë \"q\" \\ \n", 2), (again.GetInt("level"), again.GetFloat("volume"), again.GetString("name"), again.GetInt("level2")));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.False(again.HasKey("unsaved"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_file_whole()
    {
        var store = new FilePreferenceStore(FilePath);
        store.SetInt("coins", 10);
        store.Save();

        store.SetInt("coins", 99);
        // The hook runs once the temporary file is written and before it takes the real name.
        // Throwing there leaves that file behind, as a killed process would.
        store.BeforeRename = _ => throw new InvalidOperationException("power cut");
        Assert.Throws<InvalidOperationException>(store.Save);
        // A second leftover, cut off in the middle of its text; it must be cleared without being
        // read as preferences.
        File.WriteAllText(FilePath + ".torn.tmp", "{\"coins\":{\"int\":5");

        File.WriteAllText(Path.Combine(_folder, "other.tmp"), "");
        // The stopped save's file, the torn one and a foreign one whose name does not begin with
        // that of the preferences file.
        Assert.Equal(3, Directory.GetFiles(_folder, "*.tmp").Length);

        // The next start clears what the killed saves left, and only that.
        var afterCrash = new FilePreferenceStore(FilePath);
        Assert.Equal(10, afterCrash.GetInt("coins"));
        Assert.Equal([Path.Combine(_folder, "other.tmp")], Directory.GetFiles(_folder, "*.tmp"));

        afterCrash.SetInt("coins", 11);
        afterCrash.Save();
        Assert.Equal(11, new FilePreferenceStore(FilePath).GetInt("coins"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// A sound entry looks like {"coins":{"int":5}}. The cases are an empty file, a missing brace,
    /// text where a number belongs, an unknown type name, two types for one key, a bare value, a
    /// root that is no object, a second document after the first, and bytes that are no JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"coins\":{\"int\":5}")]
    [InlineData("{\"coins\":{\"int\":\"5\"}}")]
    [InlineData("{\"coins\":{\"long\":5}}")]
    [InlineData("{\"coins\":{\"int\":5,\"float\":1}}")]
    [InlineData("{\"coins\":5}")]
    [InlineData("[]")]
    [InlineData("{} {}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_kept_beside_as_a_dated_copy_reported_once_and_read_as_empty(string content)
    {
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        // Kept as bytes, so the copy is compared exactly and not after decoding.
        var damaged = File.ReadAllBytes(FilePath);

        var store = new FilePreferenceStore(FilePath);
        Assert.Equal(0, store.GetInt("coins"));
        Assert.False(store.HasKey("coins"));
        store.SetInt("gems", 3);
        store.Save();

        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith($"Preferences file '{FilePath}' is damaged and was taken as empty: ", error.Text);
        var copy = Assert.Single(Directory.GetFiles(_folder, FilePreferenceStore.DefaultFileName + ".damaged-*"));
        Assert.EndsWith($"; kept as '{copy}'", error.Text);
        Assert.Equal(damaged, File.ReadAllBytes(copy));
        Assert.Equal(3, new FilePreferenceStore(FilePath).GetInt("gems"));
        // The file saved above is sound, so loading it again adds no second error.
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_second_damaged_file_gets_a_copy_of_its_own()
    {
        // The two loads follow each other at once, so a coarse time in the copy's name would not
        // be enough to keep the first copy from being replaced.
        foreach (var content in new[] { "first {", "second {" })
        {
            File.WriteAllText(FilePath, content);
            new FilePreferenceStore(FilePath).Save();
        }

        var copies = Directory.GetFiles(_folder, FilePreferenceStore.DefaultFileName + ".damaged-*");
        // Sorted, because the order in which GetFiles lists names is not guaranteed.
        Assert.Equal(["first {", "second {"], copies.Select(File.ReadAllText).Order());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_file_larger_than_preferences_ever_are_is_moved_aside_unread_told_once_and_taken_as_empty(bool endless)
    {
        // One byte over the bound, the smallest size that must be refused.
        const long size = FilePreferenceStore.MaxFileBytes + 1;
        // The link leads to a device that reports no useful length and never ends, so only
        // counting while reading can stop it. The other case is an ordinary file whose length
        // tells enough.
        if (endless) File.CreateSymbolicLink(FilePath, "/dev/zero");
        else using (var file = File.Create(FilePath)) file.SetLength(size);

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var store = new FilePreferenceStore(FilePath);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        // What has no length of its own is read only up to the bound.
        Assert.InRange(allocated, 0, endless ? 4L * FilePreferenceStore.MaxFileBytes : FilePreferenceStore.MaxFileBytes / 2);
        Assert.False(store.HasKey("coins"));
        var aside = Assert.Single(Directory.GetFileSystemEntries(_folder, FilePreferenceStore.DefaultFileName + ".damaged-*"));
        Assert.False(File.Exists(FilePath));
        // The message names a size only where the file has one.
        var held = endless ? "" : $"{size} bytes, ";
        Assert.Equal([$"Preferences file '{FilePath}' is damaged and was taken as empty: {held}more than the {FilePreferenceStore.MaxFileBytes} bytes it may hold; kept as '{aside}'"],
            _log.Entries.Select(e => e.Text));
        store.SetInt("coins", 3);
        store.Save();
        Assert.Equal(3, new FilePreferenceStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_failed_save_is_logged_once_and_the_values_stay_in_memory()
    {
        // A folder in the place of the file makes each save fail, whatever rights the test runs
        // with.
        Directory.CreateDirectory(FilePath);
        var store = new FilePreferenceStore(FilePath);
        store.SetInt("coins", 4);

        store.Save();
        store.SetInt("coins", 5);
        // Fails just like the first save, but must not add a second log line.
        store.Save();

        var error = Assert.Single(_log.Entries);
        Assert.StartsWith($"Preferences file '{FilePath}' could not be saved: ", error.Text);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(["coins"], store.Unsaved);
        // A save that fails cleans up its temporary file.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void A_file_that_could_not_be_read_is_never_written_over_and_the_run_goes_on_in_memory()
    {
        File.WriteAllText(FilePath, "{\"coins\":{\"int\":822}}");
        // The second argument takes the place of the normal reading and fails. Unlike a damaged
        // file, this one may hold good values, so the store must leave it untouched for the whole
        // run.
        var store = new FilePreferenceStore(FilePath, _ => throw new IOException("Input/output error"));

        store.SetInt("coins", 5);
        store.Save();
        store.Save();

        Assert.Equal(5, store.GetInt("coins"));
        Assert.Equal(["coins"], store.Unsaved);
        Assert.Equal("{\"coins\":{\"int\":822}}", File.ReadAllText(FilePath));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
        Assert.Equal([$"Preferences file '{FilePath}' could not be read: Input/output error; playing on in memory, nothing will be saved over it"],
            _log.Entries.Select(e => e.Text));
        // Read normally, the old value is still there.
        Assert.Equal(822, new FilePreferenceStore(FilePath).GetInt("coins"));
    }

    /// A folder removed under the run is not made again with part of the state in it, and a save
    /// it failed is its loss, told by whoever checks the folder, not one more line of the store's.
    [Theory]
    [InlineData("before the save")]
    [InlineData("during the save")]
    public void A_save_in_a_folder_gone_writes_nothing_makes_no_folder_and_leaves_the_telling_to_its_check(string when)
    {
        var folder = Path.Combine(_folder, "data");
        Directory.CreateDirectory(folder);
        // FolderKept tells the store whether its folder still exists. When it answers false, a
        // failed save is not logged, unlike the failure in the test with a folder in the file's
        // place.
        var store = new FilePreferenceStore(Path.Combine(folder, FilePreferenceStore.DefaultFileName)) { FolderKept = () => Directory.Exists(folder) };
        store.SetInt("coins", 4);
        store.Save();

        store.SetInt("coins", 5);
        if (when == "before the save") Directory.Delete(folder, recursive: true);
        else store.BeforeRename = _ => Directory.Delete(folder, recursive: true);
        store.Save();

        Assert.False(Directory.Exists(folder));
        // The lost save must not mark the value as stored.
        Assert.Equal(["coins"], store.Unsaved);
        Assert.Empty(_log.Entries);
    }
}
