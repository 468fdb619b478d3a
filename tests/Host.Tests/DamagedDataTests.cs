using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Host.Tests;

public sealed class DamagedDataTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("host-damaged-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_backend_database_is_kept_aside_and_reported_in_one_line_and_the_game_plays_on(bool directory)
    {
        var database = Path.Combine(_data, "backend", "backend.db");
        Directory.CreateDirectory(Path.GetDirectoryName(database)!);
        if (directory) Directory.CreateDirectory(database);
        else File.WriteAllText(database, "not a database");

        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "1", "--frames", "600");

        Assert.Equal(0, exit);
        Assert.Contains("privacy policy: accepted", lines);
        var reported = Assert.Single(problems.Split('\n'), line => line.StartsWith("[backend] ", StringComparison.Ordinal));
        Assert.Contains("backend database " + database + " is damaged", reported);
        var aside = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(database)!, "backend.db.damaged-*"));
        Assert.Contains(aside, reported);
        if (!directory) Assert.Equal("not a database", File.ReadAllText(aside));
        Assert.DoesNotContain("Exception", problems);
    }

    [Fact]
    public void A_missing_backend_database_that_the_device_profile_names_an_account_of_is_told_in_one_line_before_a_new_account_is_made()
    {
        Assert.Equal(0, HostProcess.Play(_data, "--seed", "1", "--frames", "600").Exit);
        var database = Path.Combine(_data, "backend", "backend.db");
        var account = PlayerId();
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(database)!, "backend.db*")) File.Delete(file);

        var (exit, _, problems) = HostProcess.Play(_data, "--seed", "1", "--frames", "600");

        Assert.Equal(0, exit);
        var told = Assert.Single(problems.Split('\n'), line => line.Contains(database, StringComparison.Ordinal));
        Assert.Equal($"[backend] backend database {database} is missing, but the device's profile in {_data} names account {account}; " +
                     "starting a fresh one, with a new account", told);
        Assert.NotEqual(account, PlayerId());
    }

    /// An older copy of the database stands for a log cut short or damaged after a kill: SQLite
    /// cannot tell such a database from a sound one, the device can.
    [Fact]
    public void A_backend_database_older_than_the_device_saw_it_is_told_in_one_line_naming_the_account_and_the_run_plays_on()
    {
        Assert.Equal(0, HostProcess.Play(_data, "--seed", "1", "--levels", "1").Exit);
        var folder = Path.Combine(_data, "backend");
        var older = Directory.CreateTempSubdirectory("host-older-database-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(older, Path.GetFileName(file)));
            var (played, later, _) = HostProcess.Play(_data, "--seed", "1", "--levels", "6");
            Assert.Equal(0, played);
            Assert.True(TallyLine.Of(later[^1]).Dravels > 0, "No claim was paid in the later levels.");
            foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
            foreach (var file in Directory.GetFiles(older)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
        finally
        {
            Directory.Delete(older, recursive: true);
        }

        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "1", "--levels", "1");

        Assert.Equal(0, exit);
        var database = Path.Combine(folder, "backend.db");
        var told = Assert.Single(problems.Split('\n'), line => line.Contains(database, StringComparison.Ordinal));
        Assert.Matches($@"^\[backend\] backend database {Regex.Escape(database)} is behind what this device saw of it \(\d+ commits, \d+ seen\): " +
                       $@"the changes to account {PlayerId()} since then are lost; playing on from what it holds$", told);
        Assert.Equal(0, TallyLine.Of(lines[^1]).Dravels);
        Assert.DoesNotContain("is behind", HostProcess.Play(_data, "--seed", "1", "--levels", "1").Problems);
    }

    private string PlayerId()
    {
        using var profile = JsonDocument.Parse(HostProcess.StoredText(_data, "PlayfabProfile"));
        return profile.RootElement.GetProperty("info").GetProperty("AccountInfo").GetProperty("PlayFabId").GetString()!;
    }

    /// The runtime reads the profile itself, so its bound is looked at before the runtime sees it.
    [Theory]
    [InlineData(StartupJit.MaxFileBytes, false)]
    [InlineData(StartupJit.MaxFileBytes + 1L, true)]
    public void A_startup_profile_past_its_bound_is_kept_aside_unread_and_told_in_one_line(long size, bool keptAside)
    {
        var profile = Path.Combine(_data, StartupJit.ProfileName);
        using (var file = File.Create(profile)) file.SetLength(size);

        var (exit, _, problems) = HostProcess.Play(_data, "--seed", "1", "--frames", "60");

        Assert.Equal(0, exit);
        var aside = Directory.GetFiles(_data, StartupJit.ProfileName + ".damaged-*");
        var told = problems.Split('\n').Where(l => l.Contains(StartupJit.ProfileName, StringComparison.Ordinal)).ToList();
        if (!keptAside)
        {
            Assert.Empty(aside);
            Assert.Empty(told);
            return;
        }
        Assert.Equal(size, new FileInfo(Assert.Single(aside)).Length);
        Assert.Equal($"[warning] startup profile {profile} holds {size} bytes, more than the {StartupJit.MaxFileBytes} bytes it may hold; " +
                     $"kept as '{aside[0]}', this start compiles without it", Assert.Single(told));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(int.MaxValue, 7)]
    public void A_tampered_level_is_played_as_a_level_of_the_game_and_told_once(int stored, int played)
    {
        var preferences = new FilePreferenceStore(Path.Combine(_data, World.PreferencesFileName));
        preferences.SetInt("Levels", stored);
        preferences.Save();

        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "1", "--frames", "600");

        Assert.Equal(0, exit);
        Assert.Equal($"state: {_data} (level {played}, 0 coins); backend: embedded", lines[0]);
        Assert.Contains($"== Level {played} - race 1 ==", lines);
        Assert.Single(problems.Split('\n'), line => line == $"[warning] Stored Levels {stored} is out of the game's range; taken as {played}");
        Assert.Equal(played, HostProcess.Stored(_data, "Levels"));
    }
}
