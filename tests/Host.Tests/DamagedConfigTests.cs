namespace Host.Tests;

/// A build whose packed configurations were damaged: when the application cannot start, the run
/// says which file and why in one line and exits 1 at once, instead of sitting on the first screen.
public sealed class DamagedConfigTests : IDisposable
{
    private readonly string _build = Directory.CreateTempSubdirectory("host-build-").FullName;
    private readonly string _data = Directory.CreateTempSubdirectory("host-config-").FullName;

    public DamagedConfigTests()
    {
        // The build output beside the tests, its big native folder shared instead of copied.
        var output = Path.GetDirectoryName(typeof(GameHost).Assembly.Location)!;
        foreach (var entry in Directory.GetFileSystemEntries(output))
        {
            var target = Path.Combine(_build, Path.GetFileName(entry));
            if (File.Exists(entry)) File.Copy(entry, target);
            else if (Path.GetFileName(entry) == "runtimes") Directory.CreateSymbolicLink(target, entry);
            else CopyFolder(entry, target);
        }
    }

    public void Dispose()
    {
        Directory.Delete(_build, recursive: true);
        Directory.Delete(_data, recursive: true);
    }

    private string Config(string name) => Path.Combine(_build, "Resources", "Configs", name + ".json");

    [Theory]
    [InlineData("BootConfig", "truncated", " is not valid JSON: ")]
    [InlineData("BootConfig", "deleted", " is missing")]
    [InlineData("ModuleManifest", "truncated", " is not valid JSON: ")]
    [InlineData("ModuleManifest", "deleted", " is missing")]
    public void A_configuration_the_start_needs_ends_the_run_with_one_line_naming_the_file_and_exit_1(string name, string damage, string why)
    {
        Damage(name, damage);

        // A run that sat on the first screen would end at its frame budget, with the tally and exit 0.
        var (exit, lines, problems) = HostProcess.RunFrom(Path.Combine(_build, "Host.dll"), "play", "--data", _data, "--seed", "1", "--frames", "3000");

        Assert.Equal(1, exit);
        var line = Assert.Single(problems.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cannot start: " + Config(name) + why, line);
        Assert.DoesNotContain(lines, l => l.StartsWith("levels played", StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_damaged_consent_configuration_the_pilot_ticks_the_agreement_and_plays()
    {
        Damage("PrivacyPolicyConfig", "truncated");

        var (exit, lines, problems) = HostProcess.RunFrom(Path.Combine(_build, "Host.dll"), "play", "--data", _data, "--seed", "1", "--levels", "1", "--frames", "20000");

        Assert.Equal(0, exit);
        Assert.Equal(["privacy policy: agreement ticked", "privacy policy: accepted"], lines.Where(l => l.StartsWith("privacy policy", StringComparison.Ordinal)));
        Assert.Equal("quit", lines[^2]);
        Assert.Contains("Configs/PrivacyPolicyConfig is not valid JSON", Assert.Single(problems.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    private void Damage(string name, string damage)
    {
        var file = Config(name);
        if (damage == "deleted") File.Delete(file);
        else File.WriteAllText(file, File.ReadAllText(file)[..60]);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
