/*
 * Posts and reads statistics with names that are too long, never posted or too many, and checks
 * that refused calls leave the database as it was. Requests go straight to a LocalBackend through
 * Direct, as JSON bodies. Kept turns the rows of the tables into one text, so a before and after
 * comparison covers whatever a call might have written. BoardsKept shows separately what stays in
 * memory.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Backend.Local;
using static Backend.Tests.Local.Direct;

namespace Backend.Tests.Local;

/// Statistic names come from clients: each call that takes one bounds it, a name nobody posted
/// keeps nothing in memory, and a title holds a bounded number of statistics.
public sealed class StatisticBoundsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "statistic-bounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("UpdatePlayerStatistics")]
    [InlineData("GetLeaderboard")]
    [InlineData("GetFriendLeaderboard")]
    [InlineData("GetLeaderboardAroundPlayer")]
    public void A_statistic_name_up_to_its_bound_is_served_and_beyond_it_refused_keeping_nothing(string call)
    {
        using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = _folder, TitleSettings = Posting });
        var ticket = Login(backend, "player");
        // Posting takes a list of statistics, while the three reads take one name at the top
        // level; the length under test goes into either shape.
        JsonObject Body(int length) => call == "UpdatePlayerStatistics"
            ? Statistics([new string('s', length)])
            : new JsonObject { ["StatisticName"] = new string('s', length), ["MaxResultsCount"] = 10 };

        Assert.Equal(200, Call(backend, call, ticket, Body(100)).Status);
        // Taken after the accepted call, so in the posting case the 100-character statistic is
        // already part of the measure.
        var before = Kept(backend);
        // 101 is the first length beyond the bound. ToList makes the calls run here; a lazy Select
        // would run them during the asserts and repeat them for each one.
        var refused = new[] { 101, 10_000, 1_000_000 }.Select(length => Call(backend, call, ticket, Body(length))).ToList();

        Assert.All(refused, r => Assert.Equal((400, 1000), (r.Status, (int)r.Answer["errorCode"]!)));
        Assert.All(refused, r => Assert.NotNull(r.Answer["errorDetails"]!["StatisticName"]));
        // Holds for the accepted post too: storing a statistic does not by itself bring a board
        // into memory.
        Assert.Equal(0, backend.BoardsKept);
        Assert.Equal(before, Kept(backend));
    }

    [Fact]
    public void Reading_boards_nobody_posted_keeps_none_of_them()
    {
        using var backend = new LocalBackend(new LocalBackendOptions { TitleSettings = Posting });
        var ticket = Login(backend, "player");

        foreach (var call in new[] { "GetLeaderboard", "GetFriendLeaderboard", "GetLeaderboardAroundPlayer" })
        {
            // Names differ by call and number, so 3 calls times 20 make 60 boards that might have
            // been kept.
            for (var i = 0; i < 20; i++)
                Assert.Equal(200, Call(backend, call, ticket, new JsonObject { ["StatisticName"] = $"{call}-{i}" }).Status);
        }
        Assert.Equal(0, backend.BoardsKept);

        Call(backend, "UpdatePlayerStatistics", ticket, Statistics(["posted"]));
        Assert.Single(Call(backend, "GetLeaderboard", ticket, new JsonObject { ["StatisticName"] = "posted" }).Answer["data"]!["Leaderboard"]!.AsArray());
        // The count rises once a posted statistic has been read, so the zero above is not a
        // counter that never moves.
        Assert.Equal(1, backend.BoardsKept);
    }

    /// Past the bound no new statistic is taken, from anyone, while the ones held still change.
    [Fact]
    public void A_title_holds_a_bounded_number_of_statistics_and_keeps_updating_the_ones_it_has()
    {
        using var backend = new LocalBackend(new LocalBackendOptions { DataDirectory = _folder, TitleSettings = Posting });
        var ticket = Login(backend, "player");
        var held = Enumerable.Range(0, RequestLimits.MaxStatisticsPerTitle).Select(i => "held-" + i).ToList();
        // Chunks stay within the limit per call, so the title is filled up to its own limit
        // without meeting the other one.
        foreach (var chunk in held.Chunk(RequestLimits.MaxStatisticsPerCall))
            Assert.Equal(200, Call(backend, "UpdatePlayerStatistics", ticket, Statistics(chunk)).Status);
        // The second player logs in before the measure, since the login's own rows would otherwise
        // count as a difference.
        var other = Login(backend, "other");
        var before = Kept(backend);

        for (var i = 0; i < 10; i++)
        {
            var fresh = Enumerable.Range(0, RequestLimits.MaxStatisticsPerCall).Select(k => $"new-{i}-{k}").ToList();
            var (status, answer) = Call(backend, "UpdatePlayerStatistics", other, Statistics(fresh));
            Assert.Equal(400, status);
            Assert.Equal(1000, (int)answer["errorCode"]!);
        }
        // One held name beside one new name: the request is refused whole, and the comparison
        // below shows that the held one was not written either.
        var mixed = Call(backend, "UpdatePlayerStatistics", other, Statistics(["held-3", "new-one"]));

        Assert.Equal(before, Kept(backend));
        Assert.Equal(400, mixed.Status);
        // Held names run from held-0 to one below the title's limit, so held-999 requires that
        // limit to be at least 1000.
        Assert.Equal(200, Call(backend, "UpdatePlayerStatistics", other, Statistics(["held-3", "held-999"], value: 9)).Status);
        var board = Call(backend, "GetLeaderboard", other, new JsonObject { ["StatisticName"] = "held-3" }).Answer["data"]!["Leaderboard"]!.AsArray();
        // Highest first: the 9 just posted by the second player, then the 1 the first player
        // posted while filling the title.
        Assert.Equal([9, 1], board.Select(e => (int)e!["StatValue"]!));
    }

    private static readonly TitleSettings Posting = new() { AllowClientToPostPlayerStatistics = true };

    /// <summary>
    /// Builds the posting request, giving the same value to each name.
    /// </summary>
    private static JsonObject Statistics(IEnumerable<string> names, int value = 1) => new()
    {
        ["Statistics"] = new JsonArray([.. names.Select(n => (JsonNode)new JsonObject { ["StatisticName"] = n, ["Value"] = value })]),
    };

    /// Every row of every table, as committed. The store's timer may run a checkpoint between two
    /// measures at any time, growing the folder with nothing new kept; one runs here.
    private static string Kept(LocalBackend backend)
    {
        // Tables go by name and rows by rowid, and values are formatted without regard to culture,
        // so equal contents give equal texts.
        var kept = backend.Store.Read(db =>
        {
            var tables = db.Query("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name", r => r.GetString(0));
            return string.Join("\n", tables.Select(table => table + ": " + string.Join(" | ", db.Query($"SELECT * FROM \"{table}\" ORDER BY rowid",
                r => string.Join(", ", Enumerable.Range(0, r.FieldCount).Select(i => Convert.ToString(r.GetValue(i), CultureInfo.InvariantCulture)))))));
        });
        // Runs after the rows are read, so it cannot alter the text returned.
        backend.Store.Tick();
        return kept;
    }
}
