/*
 * Checks exclusive ownership of a folder through FolderLock.TryTake, which returns a lock object
 * on success, null while someone else holds the folder, and throws an IOException when the folder
 * is missing. Each test works in its own temporary folder, which Dispose deletes with its
 * contents.
 */
using System.Diagnostics;
using Wire.Files;

namespace Engine.Tests;

public sealed class FolderLockTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("folder-lock-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_held_folder_is_refused_until_its_holder_lets_go()
    {
        var first = FolderLock.TryTake(_folder);
        Assert.NotNull(first);
        Assert.Null(FolderLock.TryTake(_folder));

        first.Dispose();
        using var again = FolderLock.TryTake(_folder);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_killed_holder_leaves_the_folder_free()
    {
        // Another process holds the same lock on the same file (its command does not share it), then
        // dies without letting go.
        using var holder = Process.Start(new ProcessStartInfo("flock", ["-o", Path.Combine(_folder, FolderLock.FileName), "sleep", "60"]))!;
        // Polls until TryTake returns null, the sign that the child process has the file. A lock
        // won too early is given back by Release, whose false keeps the polling going; held on to,
        // it would keep the child waiting.
        Assert.True(SpinWait.SpinUntil(() => FolderLock.TryTake(_folder) is not { } taken || Release(taken), TimeSpan.FromSeconds(10)),
            "The other process never took the lock");

        holder.Kill(entireProcessTree: true);
        holder.WaitForExit();

        using var after = FolderLock.TryTake(_folder);
        Assert.NotNull(after);
    }

    private static bool Release(FolderLock taken)
    {
        taken.Dispose();
        return false;
    }

    [Fact]
    public void A_folder_that_cannot_take_the_file_throws_as_the_file_system_does() =>
        Assert.ThrowsAny<IOException>(() => FolderLock.TryTake(Path.Combine(_folder, "missing")));
}
