namespace Host.Tests;

/// The same seed plays the same run on a fresh device, however the machine is loaded: nothing a
/// fast run shows or does may follow how long the threads took.
public sealed class SameSeedTests
{
    [Fact]
    public async Task A_seeded_run_played_twice_side_by_side_tells_the_same_story_and_takes_its_pictures_in_the_same_frames()
    {
        // Side by side, each run loads the machine for the other, beside the rest of the suite.
        var runs = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Factory.StartNew(Play,
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));

        var (first, second) = (runs[0], runs[1]);
        Assert.Contains(first.Lines, l => l.StartsWith("claimed "));
        Assert.Equal(first.Lines, second.Lines);
        Assert.Equal(first.Pictures, second.Pictures);
    }

    // The whole output with the data folder's name left out, and the pictures' names, which hold their frames.
    private static (string[] Lines, string[] Pictures) Play()
    {
        var data = Directory.CreateTempSubdirectory("host-seed-").FullName;
        var shots = Path.Combine(data, "shots");
        try
        {
            var (exit, lines, problems) = HostProcess.Play(data, "--seed", "1", "--levels", "10", "--screens", shots, "--screen", "540x960");

            Assert.Equal(0, exit);
            Assert.DoesNotContain("[exception]", problems);
            var pictures = Directory.GetFiles(shots, "*.png").Select(path => Path.GetFileName(path)).Order().ToArray();
            return (lines.Select(l => l.Replace(data, "DATA")).ToArray(), pictures);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
