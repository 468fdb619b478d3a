/*
 * Exercises FolderLock against real directories, since the lock belongs to the folder itself.
 * xUnit builds a new instance for each test case, so every case gets its own temporary root with
 * an empty data folder in it, and Dispose deletes that root with whatever the case left there. The
 * cases probe the lock by asking for it again: TryTake gives null while another holder has the
 * folder and throws when the path can't be locked.
 */
using System.Diagnostics;
using Wire.Files;

namespace Wire.Tests;

public sealed class FolderLockTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("folder-lock-").FullName;

    private string Folder => Path.Combine(_root, "data");

    public FolderLockTests() => Directory.CreateDirectory(Folder);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_held_folder_is_refused_until_its_holder_lets_go()
    {
        var first = FolderLock.TryTake(Folder);
        Assert.NotNull(first);
        Assert.Null(FolderLock.TryTake(Folder));

        first.Dispose();
        using var again = FolderLock.TryTake(Folder);
        Assert.NotNull(again);
    }

    /// Whatever is done to the files in the folder, the lock stays: it is on the folder itself.
    [Theory]
    [InlineData("deleted")]
    [InlineData("moved")]
    public void No_file_deleted_or_moved_in_the_folder_lets_a_second_holder_in(string operation)
    {
        using var held = FolderLock.TryTake(Folder);
        Assert.NotNull(held);

        File.WriteAllText(Path.Combine(Folder, "prefs.json"), "{}");
        // The array is filled before the loop starts, so removing entries doesn't disturb the
        // iteration. It also covers any file that taking the lock may have put in the folder.
        foreach (var entry in Directory.GetFileSystemEntries(Folder))
        {
            if (operation == "deleted") File.Delete(entry);
            else File.Move(entry, Path.Combine(_root, Path.GetFileName(entry)));
        }

        Assert.Null(FolderLock.TryTake(Folder));
    }

    [Fact]
    public void A_link_to_the_folder_and_a_relative_path_name_the_one_lock()
    {
        using var held = FolderLock.TryTake(Folder);
        var link = Path.Combine(_root, "link");
        Directory.CreateSymbolicLink(link, Folder);

        Assert.Null(FolderLock.TryTake(link));
        Assert.Null(FolderLock.TryTake(Path.GetRelativePath(Environment.CurrentDirectory, Folder)));
    }

    [Fact]
    public void A_killed_holder_leaves_the_folder_free()
    {
        // Another process holds the same lock on the folder (its command does not share it), then
        // dies without letting go.
        using var holder = Process.Start(new ProcessStartInfo("flock", ["-o", Folder, "sleep", "60"]))!;
        // Polls until the other process has the lock: a null from TryTake ends the wait, while a
        // lock taken here is released at once and counts as "not yet".
        Assert.True(SpinWait.SpinUntil(() => FolderLock.TryTake(Folder) is not { } taken || Release(taken), TimeSpan.FromSeconds(10)),
            "The other process never took the lock");

        holder.Kill(entireProcessTree: true);
        // Kill only requests the end; the lock is tried after the holder has really exited.
        holder.WaitForExit();

        using var after = FolderLock.TryTake(Folder);
        Assert.NotNull(after);
    }

    /// <summary>
    /// Returns false so that it can stand in the polling condition. Without the Dispose, the next
    /// probe would be refused by the test's own lock and the wait would end too early.
    /// </summary>
    private static bool Release(FolderLock taken)
    {
        taken.Dispose();
        return false;
    }

    [Fact]
    public void A_folder_that_cannot_be_held_throws_as_the_file_system_does()
    {
        Assert.ThrowsAny<IOException>(() => FolderLock.TryTake(Path.Combine(Folder, "missing")));
        File.WriteAllText(Path.Combine(Folder, "file"), "");
        Assert.ThrowsAny<IOException>(() => FolderLock.TryTake(Path.Combine(Folder, "file")));
    }

    /// The run keeps its state through the path: a folder removed, moved away or put in its place
    /// by another is no longer the one held there.
    [Theory]
    [InlineData("kept", true)]
    [InlineData("removed", false)]
    [InlineData("moved", false)]
    [InlineData("replaced", false)]
    [InlineData("moved back", true)]
    public void The_lock_tells_whether_its_path_still_names_the_folder_held(string change, bool atPath)
    {
        using var held = FolderLock.TryTake(Folder)!;

        switch (change)
        {
            case "removed":
                Directory.Delete(Folder, recursive: true);
                break;
            case "moved":
                // The new name is still under the root, so Dispose removes it too.
                Directory.Move(Folder, Folder + "-moved");
                break;
            // The path exists again but names a new directory, so an existence check alone would
            // wrongly pass this case.
            case "replaced":
                Directory.Delete(Folder, recursive: true);
                Directory.CreateDirectory(Folder);
                break;
            case "moved back":
                Directory.Move(Folder, Folder + "-moved");
                Directory.Move(Folder + "-moved", Folder);
                break;
        }

        Assert.Equal(atPath, held.IsAtPath);
    }

    [Fact]
    public void Take_makes_a_missing_folder_and_tells_a_held_one_in_one_line_naming_it()
    {
        // The parent "made" is missing as well, so Take has to create two levels.
        var folder = Path.Combine(_root, "made", "data");

        using var held = FolderLock.Take(folder, "data folder", "another run", out var none);
        var second = FolderLock.Take(folder, "data folder", "another run", out var problem);

        Assert.NotNull(held);
        Assert.Null(none);
        Assert.Null(second);
        Assert.Equal($"data folder {folder} is held by another run", problem);
    }
}
