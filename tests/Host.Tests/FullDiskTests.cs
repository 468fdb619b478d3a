using System.Text.RegularExpressions;
using Engine;

namespace Host.Tests;

/// A disk that fills up under a played folder: the run plays on, its tally says what it could not
/// save and its exit status is not 0, and each failure is told once and then counted.
public sealed partial class FullDiskTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("host-full-disk-").FullName;

    [GeneratedRegex(@" \(\d+ more times? in \d+\.\d s\)$")]
    private static partial Regex Count();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// A folder stands where the file would be written: as root no permission stops a write, a folder does.
    [Theory]
    [InlineData("notifications.json.tmp", @"the scheduled notifications \(notifications\.json\)")]
    [InlineData("attribution.jsonl", @"\d+ attribution records \(attribution\.jsonl\)")]
    [InlineData("device-id", @"the device id \(device-id\)")]
    public void A_run_that_could_keep_everything_but_a_file_of_the_device_stand_ins_names_it_and_exits_1(string blocked, string named)
    {
        Directory.CreateDirectory(Path.Combine(_data, blocked));

        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "2", "--levels", "1");

        Assert.Equal(1, exit);
        Assert.Equal("quit", lines[^2]);
        Assert.Matches(@"^levels played this run: 1, [^;]*; [^;]*; not saved: " + named + "$", lines[^1]);
        Assert.DoesNotContain("[exception]", problems);
    }

    [Fact]
    public void The_tally_names_what_was_not_saved_the_status_is_not_0_and_no_failure_is_told_twice()
    {
        Assert.Equal(0, HostProcess.Play(_data, "--seed", "2", "--levels", "1").Exit);
        // A preferences file larger than the limit: none of its saves can go through.
        var kept = new FilePreferenceStore(Path.Combine(_data, World.PreferencesFileName));
        kept.SetString("padding", new string('x', 60_000));
        kept.Save();

        var (exit, lines, problems) = HostProcess.PlayWithFileSizeLimit(_data, 48, "--seed", "2", "--levels", "3");

        Assert.Equal(1, exit);
        Assert.Equal("quit", lines[^2]);
        Assert.Matches(@"^levels played this run: 3, .*; not saved: Levels, .*coins.* \(prefs\.json\)", lines[^1]);
        Assert.Equal(problems.Contains("(1110)"), Regex.IsMatch(lines[^1], @" backend calls? \(backend/backend\.db\)"));
        Assert.Equal(2, HostProcess.Stored(_data, "Levels"));
        // No line tells as kept what never reached the disk.
        var toldDone = lines.Where(l => l.StartsWith("  -> ") || l.StartsWith("shop: ") || l.StartsWith("tripled: ")).ToList();
        Assert.NotEmpty(toldDone);
        Assert.All(toldDone, l => Assert.Matches(@"; not saved: \w+(, \w+)*$", l));
        Assert.All(toldDone.Where(l => l.StartsWith("  -> next level")), l => Assert.Matches(@"; not saved: (\w+, )*Levels\b", l));
        var told = problems.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(told, l => l.Contains("could not be saved", StringComparison.Ordinal));
        var firsts = told.Where(l => !Count().IsMatch(l)).ToList();
        Assert.Equal(firsts.Distinct().Count(), firsts.Count);
        Assert.DoesNotContain("[exception]", problems);
    }
}
