/*
 * Proves that a leaderboard held in memory agrees with the database when loads, posts and
 * deletions overlap. Each test opens a backend on its own temporary folder and uses events to stop
 * it at a chosen moment: one holds the load of a board, the other holds the writer inside a
 * transaction. Work is then queued from other tasks, the hold released and the answers compared.
 * At the end the backend is disposed and a new one opened on the same folder, so the live board is
 * checked against what was stored.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using static Backend.Tests.Local.Direct;

namespace Backend.Tests.Local;

/// The boards kept in memory after a start: loaded once, beside the writer, and in step with what
/// was committed, whatever reads and writes come meanwhile.
public sealed class LiveBoardTests : IDisposable
{
    private const string Board = "race_score";
    /// <summary>
    /// Bounds the waits on events and tasks, so that a deadlock ends as a failed test and not as a
    /// hang.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "live-boards-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Repeated calls open the same folder, which is how a test sees what an earlier backend
    /// committed.
    /// </summary>
    private LocalBackend Open() => new(new LocalBackendOptions
    {
        DataDirectory = _folder,
        TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = true },
    });

    [Fact]
    public async Task Concurrent_first_reads_wait_for_one_load_while_writes_go_on_and_land_on_the_board()
    {
        using (var seeding = Open())
        {
            // Scores are 0 to 39, so the top three before the late post are 39, 38 and 37.
            for (var i = 0; i < 40; i++) Post(seeding, Login(seeding, "p" + i), i);
        }
        using var backend = Open();
        var ticket = Login(backend, "reader");
        var newcomer = Login(backend, "newcomer");
        using var loading = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Called while a board is being loaded: it reports the load, then keeps it open until the
        // test releases it or the limit runs out.
        backend.Boards.WhileLoading = () =>
        {
            loading.Set();
            release.Wait(Limit);
        };
        try
        {
            var reads = Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
                Call(backend, "GetLeaderboard", ticket, new JsonObject { ["StatisticName"] = Board, ["MaxResultsCount"] = 3 }))).ToList();
            Assert.True(loading.Wait(Limit), "no load began");

            // The writer is not held by the load; what it commits meanwhile is on the board once loaded.
            var write = Task.Run(() => Post(backend, newcomer, 1000));
            // Must finish before release is set, which is the proof that a load in progress does
            // not block the writer.
            await write.WaitAsync(Limit);
            release.Set();
            var answers = await Task.WhenAll(reads).WaitAsync(Limit);

            // Eight readers share a single load, and each sees the 1000 that was committed while
            // they waited, pushing 37 out of the top three.
            Assert.Equal(1, backend.Boards.Loads);
            Assert.All(answers, a => Assert.Equal([1000, 39, 38], Values(a.Answer)));
        }
        finally
        {
            // Set again in case an assertion failed earlier; otherwise the blocked load would sit
            // out its limit.
            release.Set();
        }
        // One backend opens a database at a time.
        backend.Dispose();
        using var fresh = Open();
        var again = Call(fresh, "GetLeaderboard", Login(fresh, "reader"), new JsonObject { ["StatisticName"] = Board, ["MaxResultsCount"] = 3 });
        Assert.Equal([1000, 39, 38], Values(again.Answer));
    }

    /// The post passed its login check before the deletion committed and reaches the writer after it.
    [Fact]
    public async Task A_post_that_reaches_the_writer_after_the_players_deletion_leaves_the_live_board_as_committed()
    {
        using var backend = Open();
        var victim = Login(backend, "victim");
        Post(backend, victim, 9);
        Post(backend, Login(backend, "bystander"), 5);
        var reader = Login(backend, "reader");
        var top = new JsonObject { ["StatisticName"] = Board, ["MaxResultsCount"] = 10 };
        // This read brings the board into memory, so the deletion and the post below have a live
        // copy to keep right.
        Assert.Equal([9, 5], Values(Call(backend, "GetLeaderboard", reader, top).Answer));
        using var holding = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Runs inside a transaction and so occupies the writer, which makes later writes queue up
        // behind it.
        backend.Functions.Register("Hold", (_, _, context) => context.Transaction(_ =>
        {
            holding.Set();
            release.Wait(Limit);
            return (JsonNode?)null;
        }));
        try
        {
            var hold = Task.Run(() => Call(backend, "ExecuteCloudScript", reader, new JsonObject { ["FunctionName"] = "Hold" }));
            Assert.True(holding.Wait(Limit), "the writer was not held");
            var delete = Task.Run(() => backend.DeletePlayer(backend.FindPlayerByCustomId("victim")!));
            // Waiting for the deletion to be queued before posting fixes the order: deletion
            // first, post second.
            await WhenQueued(backend, 1);
            var post = Task.Run(() => Call(backend, "UpdatePlayerStatistics", victim, new JsonObject
            {
                ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = Board, ["Value"] = 20 }),
            }));
            await WhenQueued(backend, 2);
            release.Set();

            Assert.True(await delete.WaitAsync(Limit));
            // The ticket was good when the post was queued, but the player is gone when it runs,
            // so it is refused and its 20 must not reach the board.
            Assert.Equal(401, (await post.WaitAsync(Limit)).Status);
            await hold.WaitAsync(Limit);
        }
        finally
        {
            release.Set();
        }
        Assert.Equal([5], Values(Call(backend, "GetLeaderboard", reader, top).Answer));
        backend.Dispose();
        using var fresh = Open();
        Assert.Equal([5], Values(Call(fresh, "GetLeaderboard", Login(fresh, "reader"), top).Answer));
    }

    /// <summary>
    /// Polls for up to 1000 steps of 10 ms, about ten seconds, then demands the exact count. The
    /// transaction being held is not part of that count.
    /// </summary>
    private static async Task WhenQueued(LocalBackend backend, int writes)
    {
        for (var i = 0; i < 1000 && backend.QueuedWrites < writes; i++) await Task.Delay(10);
        Assert.Equal(writes, backend.QueuedWrites);
    }

    private static void Post(LocalBackend backend, string ticket, int value) =>
        Assert.Equal(200, Call(backend, "UpdatePlayerStatistics", ticket, new JsonObject
        {
            ["Statistics"] = new JsonArray(new JsonObject { ["StatisticName"] = Board, ["Value"] = value }),
        }).Status);

    /// <summary>
    /// Keeps the order of the answer, so comparing the lists checks the ranking as well as the
    /// scores.
    /// </summary>
    private static List<int> Values(JsonNode answer) =>
        answer["data"]!["Leaderboard"]!.AsArray().Select(e => (int)e!["StatValue"]!).ToList();
}
