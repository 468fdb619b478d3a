namespace Host.Tests;

/// The data folder taken from under a run (removed, moved away, or removed and made anew): the run
/// can keep nothing more of its state, so it says so at once in one line, ends, names in its tally
/// what was not kept and exits 1.
public sealed class RemovedFolderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("host-removed-").FullName;

    private string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("removed")]
    [InlineData("moved")]
    [InlineData("replaced")]
    public void A_data_folder_gone_under_a_run_is_told_in_one_line_and_in_the_tally_and_the_run_exits_1(string change)
    {
        // Held as its first level is left, so the folder goes in the middle of the run.
        using var run = RunningHost.StartHeldAt("  -> ", _ => true, "play", "--data", Data, "--seed", "2", "--levels", "5");
        Assert.True(run.WaitFor(l => l.StartsWith("  -> ", StringComparison.Ordinal)), "The run never left its first level.");
        switch (change)
        {
            case "removed":
                Remove(Data);
                break;
            case "moved":
                Directory.Move(Data, Data + "-moved");
                break;
            case "replaced":
                Remove(Data);
                Directory.CreateDirectory(Data);
                break;
        }
        run.Continue();

        var (exit, lines, problems) = run.Finish();

        Assert.Equal(1, exit);
        Assert.Equal($"data folder {Data} is gone (removed, moved or replaced under the run): nothing more can be kept, so the run stops",
            Assert.Single(problems.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.EndsWith($"; not saved: everything the data folder held, this run's play included ({Data} is gone)", lines[^1]);
        Assert.True(lines.Count(l => l.StartsWith("  -> ", StringComparison.Ordinal)) < 5, "The run played on to its end.");
        // No folder is made anew for the run, and what it keeps at its quit does not go into a folder
        // put in its place.
        if (change == "replaced") Assert.DoesNotContain(Directory.GetFiles(Data), file => Path.GetFileName(file) is "notifications.json" or "attribution.jsonl");
        else Assert.False(Directory.Exists(Data), "The folder was made anew.");
    }

    // The run's threads go on writing while it is held: the folder leaves its path at once, and is
    // then deleted whole however often a file comes into it meanwhile.
    private static void Remove(string folder)
    {
        var gone = folder + "-removed";
        Directory.Move(folder, gone);
        while (Directory.Exists(gone))
        {
            try
            {
                Directory.Delete(gone, recursive: true);
            }
            catch (IOException)
            {
                // A file came in as it was emptied.
            }
        }
    }
}
