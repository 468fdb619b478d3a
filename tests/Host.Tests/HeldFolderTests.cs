namespace Host.Tests;

/// A data folder is held by one run at a time, or two runs would each save over the other's play:
/// a second run on a held folder ends at once with one line, and a killed run leaves it free.
public sealed partial class HeldFolderTests : IDisposable
{
    private const int SigKill = 9;

    private readonly string _root = Directory.CreateTempSubdirectory("host-held-").FullName;

    private string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);


    [Theory]
    [InlineData("play")]
    [InlineData("screens")]
    public void A_second_run_on_a_held_data_folder_ends_at_once_in_one_line_and_the_first_plays_on(string command)
    {
        var pictures = Path.Combine(_root, "pictures");
        // Held at its start line: the first run has its folder and waits there for the second to end.
        using var first = RunningHost.StartHeldAt("state: ", l => l.StartsWith("state: ", StringComparison.Ordinal),
            "play", "--data", Data, "--seed", "2", "--levels", "1");
        Assert.True(first.WaitFor(l => l.StartsWith("state: ", StringComparison.Ordinal)), "The first run never started.");

        var (exit, lines, problems) = command == "play"
            ? HostProcess.Play(Data, "--seed", "3", "--levels", "1")
            : HostProcess.Run("screens", "--data", Data, "--out", pictures);

        Assert.Equal(1, exit);
        Assert.Empty(lines);
        Assert.Equal($"data folder {Data} is held by another run", problems.TrimEnd('\n'));
        Assert.False(Directory.Exists(pictures) && Directory.EnumerateFileSystemEntries(pictures).Any());

        first.Continue();
        var (firstExit, firstLines, _) = first.Finish();
        Assert.Equal(0, firstExit);
        Assert.Equal(1, TallyLine.Of(firstLines[^1]).Played);
    }

    /// The hold is on the folder itself: what is deleted or moved in it leaves the hold in place.
    [Theory]
    [InlineData("deleted")]
    [InlineData("moved")]
    public void A_lock_file_deleted_or_moved_under_a_run_lets_no_second_run_in(string operation)
    {
        using var first = RunningHost.StartHeldAt("state: ", l => l.StartsWith("state: ", StringComparison.Ordinal),
            "play", "--data", Data, "--seed", "2", "--levels", "1");
        Assert.True(first.WaitFor(l => l.StartsWith("state: ", StringComparison.Ordinal)), "The first run never started.");
        var lockFile = Path.Combine(Data, ".lock");
        if (operation == "deleted") File.Delete(lockFile);
        else if (File.Exists(lockFile)) File.Move(lockFile, Path.Combine(Data, "lock-moved"));

        var (exit, lines, problems) = HostProcess.Play(Data, "--seed", "3", "--levels", "1");

        Assert.Equal(1, exit);
        Assert.Empty(lines);
        Assert.Equal($"data folder {Data} is held by another run", problems.TrimEnd('\n'));
        first.Continue();
        Assert.Equal(0, first.Finish().Exit);
    }

    [Fact]
    public void A_run_killed_while_it_holds_its_data_folder_leaves_it_free_for_the_next()
    {
        using (var killed = RunningHost.StartHeldAt("state: ", l => l.StartsWith("state: ", StringComparison.Ordinal),
            "play", "--data", Data, "--seed", "2", "--levels", "1"))
        {
            Assert.True(killed.WaitFor(l => l.StartsWith("state: ", StringComparison.Ordinal)), "The run never started.");
            killed.Signal(SigKill);
            Assert.NotEqual(0, killed.Finish().Exit);
        }

        var (exit, lines, problems) = HostProcess.Play(Data, "--seed", "2", "--levels", "1");

        Assert.Equal(0, exit);
        Assert.Equal(1, TallyLine.Of(lines[^1]).Played);
        Assert.DoesNotContain("held by another run", problems);
    }
}
