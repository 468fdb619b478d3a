using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Backend.Local;
using Engine;

namespace Host.Tests;

public sealed partial class MainJobTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("host-play-").FullName;

    [GeneratedRegex(@"^  \[(\d+\.\d)s\] result: (won|lost)")]
    private static partial Regex ResultLine();


    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_main_job_plays_level_one_to_its_end_the_same_way_for_a_seed_and_the_next_run_goes_on_from_there()
    {
        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "1", "--levels", "1", "--frames", "20000");

        Assert.Equal(0, exit);
        Assert.Equal($"state: {_data} (level 1, 0 coins); backend: embedded", lines[0]);
        // The level's splash is up first; the consent window is answered once it has come in.
        Assert.Equal(["== Level 1 - race 1 ==", "privacy policy: accepted"], lines[1..3]);
        Assert.Contains("== Level 1 - race 1 ==", lines);
        Assert.Equal(["  ready...", "  set...", "  go!"], lines.Where(l => l.StartsWith("  ready") || l.StartsWith("  set") || l.StartsWith("  go")));
        var result = ResultLine().Match(Assert.Single(lines, l => ResultLine().IsMatch(l)));
        var won = result.Groups[2].Value == "won";
        var tally = TallyLine.Of(lines[^1]);
        Assert.Equal((1, won ? 1 : 0, won ? 0 : 1), (tally.Played, tally.Wins, tally.Losses));
        Assert.Equal("quit", lines[^2]);
        Assert.Equal(won ? 2 : 1, HostProcess.Stored(_data, "Levels"));
        Assert.Equal(tally.Coins, HostProcess.Stored(_data, "coins", missing: 0));
        Assert.Equal(1, HostProcess.Stored(_data, "privacy_policy_accepted"));
        Assert.DoesNotContain("[exception]", problems);

        var again = Directory.CreateTempSubdirectory("host-play-again-").FullName;
        try
        {
            // Everything after the line that names the data folder.
            Assert.Equal(lines[1..], HostProcess.Play(again, "--seed", "1", "--levels", "1", "--frames", "20000").Lines[1..]);
        }
        finally
        {
            Directory.Delete(again, recursive: true);
        }

        var next = HostProcess.Play(_data, "--seed", "1", "--levels", "1", "--frames", "20000").Lines;
        Assert.DoesNotContain("privacy policy: accepted", next);
        Assert.Contains(won ? "== Level 2 - race 1 ==" : "== Level 1 - race 1 ==", next);
    }

    [Fact]
    public void A_seeded_ten_level_run_shops_and_triples_the_same_way_again_and_its_tally_agrees_with_the_device_and_the_server()
    {
        var (exit, lines, problems) = HostProcess.Play(_data, "--seed", "4", "--levels", "10");

        Assert.Equal(0, exit);
        Assert.DoesNotContain("[exception]", problems);
        var (coins, dravels) = (TallyLine.Of(lines[^1]).Coins, TallyLine.Of(lines[^1]).Dravels);
        Assert.Equal(coins, HostProcess.Stored(_data, "coins"));
        // Speed is bought first, at the growing prices of the shop.
        var bought = lines.Where(l => l.StartsWith("shop: ")).ToList();
        Assert.NotEmpty(bought);
        Assert.Equal(bought.Select((_, i) => $"shop: speed {i + 1} for {(int)MathF.Ceiling(MathF.Pow(1.4f, i) * 200f)} coins"), bought);
        Assert.Equal(bought.Count, HostProcess.Stored(_data, "speedUpgradedTimes"));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"^tripled: \+\d+ coins$"));
        // Every Dravel of the run comes from a claim the pilot made in the progress window.
        var claims = lines.Where(l => l.StartsWith("claimed ")).Select(l => Regex.Match(l, @"^claimed \w+: \+(\d+) dravels$")).ToList();
        Assert.NotEmpty(claims);
        Assert.All(claims, m => Assert.True(m.Success));
        Assert.Equal(dravels, claims.Sum(m => Number(m.Groups[1].Value)));

        var wallet = JsonDocument.Parse(HostProcess.StoredText(_data, "Wallet")).RootElement.GetProperty("rubyCredits").GetInt32();
        var profile = JsonDocument.Parse(HostProcess.StoredText(_data, "PlayfabProfile")).RootElement;
        var player = profile.GetProperty("info").GetProperty("AccountInfo").GetProperty("PlayFabId").GetString()!;
        using (var server = new LocalBackend(new LocalBackendOptions { TitleId = "7F2A1", DataDirectory = Path.Combine(_data, "backend") }))
            Assert.Equal((dravels, dravels), (wallet, server.GetBalance(player, ServiceFunctions.CreditsCurrency)));

        var again = Directory.CreateTempSubdirectory("host-play-again-").FullName;
        try
        {
            Assert.Equal(lines[1..], HostProcess.Play(again, "--seed", "4", "--levels", "10").Lines[1..]);
        }
        finally
        {
            Directory.Delete(again, recursive: true);
        }
    }

    private static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);

    /// In a class of its own, so it runs beside the other runs of the main job.
    public sealed class ThirtyLevels : IDisposable
    {
        private readonly string _data = Directory.CreateTempSubdirectory("host-play-").FullName;

        public void Dispose() => Directory.Delete(_data, recursive: true);

        [Fact]
        public async Task Through_all_thirty_levels_every_level_ends_within_a_bound_of_race_time()
        {
            const float bound = 150f;
            // Stretches of the thirty levels play side by side, shorter where the levels are longer.
            // The first starts on a fresh device; the others on a device that has reached their first
            // level, consented and rated the game, as the first stretch leaves it.
            (int First, int Levels)[] stretches = [(1, 12), (13, 6), (19, 4), (23, 4), (27, 4)];
            var folders = stretches
                .Select((s, i) => i == 0 ? _data : PlacedAt(Directory.CreateTempSubdirectory("host-play-stretch-").FullName, s.First))
                .ToArray();
            try
            {
                // Each stretch at the bound, with its menus and result panels: a stuck level runs out of frames.
                // A thread of its own each, so the waits hold no thread of the pool that other tests use.
                var runs = await Task.WhenAll(stretches.Select((s, i) => Task.Factory.StartNew(() => HostProcess.Play(folders[i],
                    "--seed", "3", "--levels", $"{s.Levels}", "--frames", $"{(int)(s.Levels * (bound + 15f) * 60f)}"),
                    CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)));

                var wins = 0;
                var rated = new List<string>();
                var storePages = 0;
                foreach (var ((first, stretch), (exit, lines, problems), data) in stretches.Zip(runs, folders))
                {
                    Assert.Equal(0, exit);
                    Assert.Contains($"== Level {first} - race 1 ==", lines);
                    var results = lines.Select(l => ResultLine().Match(l)).Where(m => m.Success).ToList();
                    Assert.Equal(stretch, results.Count);
                    Assert.All(results, r => Assert.InRange(float.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture), 0f, bound));
                    var won = results.Count(r => r.Groups[2].Value == "won");
                    var tally = TallyLine.Of(lines[^1]);
                    Assert.Equal((stretch, won, stretch - won), (tally.Played, tally.Wins, tally.Losses));
                    Assert.Equal(tally.Coins, HostProcess.Stored(data, "coins"));
                    Assert.Equal(first + won, HostProcess.Stored(data, "Levels"));
                    Assert.Equal(stretch, lines.Count(l => l.StartsWith("== Level ")));
                    Assert.DoesNotContain("[exception]", problems);
                    wins += won;
                    rated.AddRange(lines.Where(l => l.StartsWith("rate us")));
                    storePages += lines.Count(l => l.StartsWith("[open url] ") && l.Contains("/store/apps/details?id="));
                }
                // The careful player wins most levels, also with the speed it bought.
                Assert.True(wins >= 24, $"{wins} wins of 30");
                Assert.True(HostProcess.Stored(_data, "speedUpgradedTimes") > 0);
                // Put off once, then rated with four stars, which opens the store page; never asked again.
                Assert.Equal(["rate us: not now", "rate us: 4 stars"], rated);
                Assert.Equal(1, storePages);
            }
            finally
            {
                foreach (var data in folders.Skip(1)) Directory.Delete(data, recursive: true);
            }
        }

        // A device that plays from the level on, has accepted the privacy policy and rated the game.
        private static string PlacedAt(string data, int level)
        {
            var preferences = new FilePreferenceStore(Path.Combine(data, World.PreferencesFileName));
            preferences.SetInt("Levels", level);
            preferences.SetInt("privacy_policy_accepted", 1);
            preferences.SetString("RateUsState", """{"wasGameRated":true}""");
            preferences.Save();
            return data;
        }
    }
}
