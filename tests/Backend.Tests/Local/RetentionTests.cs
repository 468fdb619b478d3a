/*
 * Checks the limits the backend puts on stored tickets and events by going past them and then
 * reading what is left. Ticket tests log in repeatedly or move a manual clock, then count rows in
 * the sessions table. Event tests write numbered notes through a cloud function, so the numbers
 * read back show which events survived and in what order.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using static Backend.Tests.Local.Direct;

namespace Backend.Tests.Local;

/// What grows with play is kept within bounds: the live tickets of a player, the tickets that
/// expired, the events of a player.
public sealed class RetentionTests
{
    private static readonly JsonObject Nothing = [];

    [Fact]
    public void A_player_holds_a_bounded_number_of_live_tickets_and_a_login_beyond_them_ends_the_oldest()
    {
        using var backend = new LocalBackend();
        var other = Login(backend, "other device");
        // Two logins more than the bound, so the first two tickets must be refused and all later
        // ones accepted.
        var tickets = Enumerable.Range(0, Retention.LiveTicketsPerPlayer + 2).Select(_ => Login(backend, "device")).ToList();

        var answered = tickets.Select(t => Call(backend, "GetUserData", t, Nothing).Status).ToList();

        Assert.Equal([401, 401, .. Enumerable.Repeat(200, Retention.LiveTicketsPerPlayer)], answered);
        Assert.Equal(200, Call(backend, "GetUserData", other, Nothing).Status);
        // The extra row is the other device's ticket. It is the oldest of all, yet it stays,
        // because the bound is counted per player.
        Assert.Equal(Retention.LiveTicketsPerPlayer + 1L, Rows(backend, "sessions"));
    }

    [Fact]
    public async Task Tickets_that_expired_are_removed_on_a_schedule_while_no_one_logs_in()
    {
        var time = new ManualTime();
        using var backend = new LocalBackend(new LocalBackendOptions
        {
            TimeProvider = time,
            SessionLifetime = TimeSpan.FromHours(1),
            ExpiredTicketsRemovedEvery = TimeSpan.FromMilliseconds(20),
        });
        foreach (var device in new[] { "a", "b", "c" }) Login(backend, device);
        // Two hours exceed the one-hour lifetime, so the first three tickets are expired while the
        // one issued next is fresh.
        time.Now += TimeSpan.FromHours(2);
        var live = Login(backend, "d");

        // The removal runs in the background, so the test polls in real time, for about 20 seconds
        // at most, and makes no login meanwhile.
        for (var i = 0; i < 1000 && Rows(backend, "sessions") > 1; i++) await Task.Delay(20);

        Assert.Equal(1L, Rows(backend, "sessions"));
        Assert.Equal(200, Call(backend, "GetUserData", live, Nothing).Status);
    }

    [Fact]
    public void Each_player_keeps_its_newest_events_and_older_ones_are_removed_as_new_ones_come()
    {
        using var backend = NoteTaker();
        var busy = Login(backend, "busy");
        var quiet = Login(backend, "quiet");
        var notes = 2 * Retention.EventsPerPlayer + 100;

        for (var i = 0; i < notes; i++) Note(backend, busy, i);
        for (var i = 0; i < 10; i++) Note(backend, quiet, i);

        var kept = Events(backend, "busy");
        // Trimming happens only every so many events, so a player may hold up to one event less
        // than that interval above the bound.
        Assert.InRange(kept.Count, Retention.EventsPerPlayer, Retention.EventsPerPlayer + Retention.EventsTrimmedEvery - 1);
        // The newest, all of them, in their order.
        Assert.Equal(Enumerable.Range(notes - kept.Count, kept.Count), kept);
        // Ten events are far from the bound, and the busy player's trims must leave them alone.
        Assert.Equal(Enumerable.Range(0, 10), Events(backend, "quiet"));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Players_taking_turns_each_keep_their_newest_events_whoever_writes_between(int players)
    {
        // When players write in strict rotation, a trim timed by a count common to all of them
        // could keep falling on the same player and let the others grow. Several group sizes are
        // tried for that reason.
        using var backend = NoteTaker();
        var tickets = Enumerable.Range(0, players).Select(p => Login(backend, $"turn-{p}")).ToList();
        var notes = Retention.EventsPerPlayer + 2 * Retention.EventsTrimmedEvery;

        for (var i = 0; i < notes; i++)
            foreach (var ticket in tickets) Note(backend, ticket, i);

        for (var p = 0; p < players; p++)
        {
            var kept = Events(backend, $"turn-{p}");
            Assert.InRange(kept.Count, Retention.EventsPerPlayer, Retention.EventsPerPlayer + Retention.EventsTrimmedEvery - 1);
            Assert.Equal(Enumerable.Range(notes - kept.Count, kept.Count), kept);
        }
    }

    [Theory]
    [InlineData(Retention.EventsPerPlayer - 1, Retention.EventsPerPlayer - 1)]
    [InlineData(Retention.EventsPerPlayer, Retention.EventsPerPlayer)]
    [InlineData(Retention.EventsPerPlayer + 1, Retention.EventsPerPlayer)]
    public void A_trim_keeps_exactly_the_bound_of_newest_events(int heldAtTrim, int kept)
    {
        using var backend = NoteTaker();
        var ticket = Login(backend, "edge");
        var player = backend.FindPlayerByCustomId("edge")!;
        // Events kept before, as a database of an earlier version holds them; the notes after
        // them are the ones that bring the player's next trim.
        var before = heldAtTrim - Retention.EventsTrimmedEvery;
        // These rows go straight into the table with the same name and numbered bodies that Note
        // would give, so Events reads both kinds as one sequence.
        backend.Store.Write(db =>
        {
            for (var i = 0; i < before; i++)
                db.Execute("INSERT INTO events (player_id, name, body, time) VALUES (@p, 'note', @b, 0)", ("@p", player), ("@b", i.ToString()));
            return 0;
        });

        for (var i = before; i < heldAtTrim; i++) Note(backend, ticket, i);

        // With one event above the bound the expected range starts at 1, so just event 0 is gone.
        // At the bound or below it starts at 0 and nothing is lost.
        Assert.Equal(Enumerable.Range(heldAtTrim - kept, kept), Events(backend, "edge"));
    }

    /// <summary>
    /// The caller owns the returned backend and must dispose it.
    /// </summary>
    private static LocalBackend NoteTaker()
    {
        var backend = new LocalBackend();
        backend.Functions.Register("Note", (_, argument, context) =>
        {
            context.AppendEvent("note", argument);
            return null;
        });
        return backend;
    }

    private static void Note(LocalBackend backend, string ticket, int i) =>
        Assert.Equal(200, Call(backend, "ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "Note", ["FunctionParameter"] = i }).Status);

    private static List<int> Events(LocalBackend backend, string customId) =>
        backend.GetPlayerEvents(backend.FindPlayerByCustomId(customId)!).Select(e => int.Parse(e.Body)).ToList();

    /// <summary>
    /// The table name is put into the SQL text, as SQL parameters cannot stand for names, so pass
    /// only fixed names.
    /// </summary>
    private static long Rows(LocalBackend backend, string table) =>
        Convert.ToInt64(backend.Store.Read(db => db.Scalar($"SELECT COUNT(*) FROM {table}")));
}
