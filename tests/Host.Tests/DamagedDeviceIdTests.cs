/*
 * Plays the host twice as separate processes over one temporary data folder and spoils the
 * device-id file between the runs. The id and the player are read before the damage, so that they
 * can be compared with what the second run leaves behind. Only the folder links the two runs, and
 * xunit builds a new instance, hence a new folder, for each kind of damage.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Host.Tests;

/// A device-id file damaged between two runs: the next run says so in one line, keeps the damaged
/// file beside, goes on with the player's own account and plays to the tally.
public sealed class DamagedDeviceIdTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("host-device-id-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string IdFile => Path.Combine(_data, AppServices.DeviceIdFileName);

    [Theory]
    [InlineData("too long")]
    [InlineData("truncated")]
    [InlineData("emptied")]
    public void The_next_run_tells_it_in_one_line_keeps_the_account_and_ends_with_the_tally(string damage)
    {
        Assert.Equal(0, HostProcess.Play(_data, "--seed", "1", "--frames", "600").Exit);
        var id = File.ReadAllText(IdFile);
        var player = PlayerId();
        // The cut needs an id longer than 10 characters: a shorter one throws here, and one of
        // exactly 10 would not be damaged.
        var damaged = damage switch
        {
            "too long" => string.Concat(Enumerable.Repeat(id, 4)),
            "truncated" => id[..10],
            _ => "",
        };
        File.WriteAllText(IdFile, damaged);

        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "1", "--levels", "2", "--frames", "60000");

        Assert.Equal(0, exit);
        Assert.Equal("quit", lines[^2]);
        Assert.Matches(@"^levels played this run: 2, ", lines[^1]);
        var told = Assert.Single(problems.Split('\n'), l => l.Contains("device id", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(_data, AppServices.DeviceIdFileName + ".damaged-*"));
        // Both paths are escaped, since a dot in them would otherwise match any character.
        Assert.Matches($"^\\[error\\] device id {Regex.Escape(IdFile)} is damaged \\(.+\\); kept as '{Regex.Escape(aside)}'; ", told);
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Equal((id, player), (File.ReadAllText(IdFile), PlayerId()));
    }

    private string PlayerId()
    {
        using var profile = JsonDocument.Parse(HostProcess.StoredText(_data, "PlayfabProfile"));
        return profile.RootElement.GetProperty("info").GetProperty("AccountInfo").GetProperty("PlayFabId").GetString()!;
    }
}
