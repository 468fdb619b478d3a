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
        var tickets = Enumerable.Range(0, Retention.LiveTicketsPerPlayer + 2).Select(_ => Login(backend, "device")).ToList();

        var answered = tickets.Select(t => Call(backend, "GetUserData", t, Nothing).Status).ToList();

        Assert.Equal([401, 401, .. Enumerable.Repeat(200, Retention.LiveTicketsPerPlayer)], answered);
        Assert.Equal(200, Call(backend, "GetUserData", other, Nothing).Status);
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
        time.Now += TimeSpan.FromHours(2);
        var live = Login(backend, "d");

        for (var i = 0; i < 1000 && Rows(backend, "sessions") > 1; i++) await Task.Delay(20);

        Assert.Equal(1L, Rows(backend, "sessions"));
        Assert.Equal(200, Call(backend, "GetUserData", live, Nothing).Status);
    }

    [Fact]
    public void Each_player_keeps_its_newest_events_and_older_ones_are_removed_as_new_ones_come()
    {
        using var backend = new LocalBackend();
        backend.Functions.Register("Note", (_, argument, context) =>
        {
            context.AppendEvent("note", argument);
            return null;
        });
        var busy = Login(backend, "busy");
        var quiet = Login(backend, "quiet");
        var notes = 2 * Retention.EventsPerPlayer + 100;

        for (var i = 0; i < notes; i++) Note(backend, busy, i);
        for (var i = 0; i < 10; i++) Note(backend, quiet, i);

        var kept = Events(backend, "busy");
        Assert.InRange(kept.Count, Retention.EventsPerPlayer, Retention.EventsPerPlayer + Retention.EventsTrimmedEvery - 1);
        // The newest, all of them, in their order.
        Assert.Equal(Enumerable.Range(notes - kept.Count, kept.Count), kept);
        Assert.Equal(Enumerable.Range(0, 10), Events(backend, "quiet"));
    }

    private static void Note(LocalBackend backend, string ticket, int i) =>
        Assert.Equal(200, Call(backend, "ExecuteCloudScript", ticket, new JsonObject { ["FunctionName"] = "Note", ["FunctionParameter"] = i }).Status);

    private static List<int> Events(LocalBackend backend, string customId) =>
        backend.GetPlayerEvents(backend.FindPlayerByCustomId(customId)!).Select(e => int.Parse(e.Body)).ToList();

    private static long Rows(LocalBackend backend, string table) =>
        Convert.ToInt64(backend.Store.Read(db => db.Scalar($"SELECT COUNT(*) FROM {table}")));
}
