using System.Text;
using Backend.Local;
using Backend.Server;
using Wire.Models;

namespace Backend.Tests.Local;

/// What request bodies may hold of the loopback server: a body is read only for a call that would
/// not be refused without it, into memory only as it arrives, within one bound for all bodies at
/// once, of which the calls without a ticket have a small share of their own; a body that stalls is
/// dropped with its connection.
public sealed class RequestBodyTests
{
    private const int Megabyte = 1024 * 1024;

    public static TheoryData<string, string?, long, int, string> RefusedUnread => new()
    {
        { "GetTitleData", null, Megabyte, 401, "NotAuthenticated" },
        { "GetTitleData", "not-a-ticket", Megabyte, 401, "NotAuthenticated" },
        { "NoSuchCall", null, Megabyte, 404, "InvalidRequest" },
        { "LoginWithCustomID", null, RequestLimits.MaxTicketlessBodyBytes + 1, 400, "InvalidParams" },
        { "LoginWithCustomID", null, Megabyte + 1, 400, "InvalidParams" },
        { "LoginWithCustomID", null, 1L << 40, 400, "InvalidParams" },
    };

    [Theory]
    [MemberData(nameof(RefusedUnread))]
    public async Task A_call_refused_by_its_headers_alone_is_answered_before_a_byte_of_its_body_comes(
        string call, string? ticket, long declared, int status, string error)
    {
        using var backend = new LocalBackend();
        await using var server = await LoopbackServer.StartAsync(backend);
        using var connection = await RawConnection.Open(server);

        await connection.SendHeaders(call, declared, ticket);
        var answer = await connection.Answer();

        Assert.NotNull(answer);
        Assert.Equal(status, answer.Value.Status);
        Assert.Equal(error, (string?)answer.Value.Envelope!["error"]);
        Assert.Equal(0, server.BodyBytesHeld);
    }

    [Fact]
    public async Task A_body_without_a_length_is_refused_as_invalid_once_it_passes_the_bound()
    {
        using var backend = new LocalBackend();
        await using var server = await LoopbackServer.StartAsync(backend);
        using var connection = await RawConnection.Open(server);

        await connection.SendHeaders("LoginWithCustomID", null);
        var body = Login("endless", 2 * Megabyte);
        for (var sent = 0; sent < body.Length; sent += 64 * 1024) await connection.SendChunk(body[sent..Math.Min(body.Length, sent + 64 * 1024)]);
        var answer = await connection.Answer();

        Assert.Equal(400, answer?.Status);
        Assert.Equal("InvalidParams", (string?)answer?.Envelope!["error"]);
        Assert.Null(backend.FindPlayerByCustomId("endless"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Bodies_hold_what_has_come_within_one_bound_beyond_which_calls_are_refused_and_small_ones_still_served(bool chunked)
    {
        using var backend = new LocalBackend();
        var ticket = Direct.Login(backend, "player");
        // The players' share of the bound is 3 MB.
        var limits = new LoopbackServerLimits { MaxBodyBytesInFlight = 3 * Megabyte + 64 * 1024, MaxTicketlessBodyBytesInFlight = 64 * 1024 };
        await using var server = await LoopbackServer.StartAsync(backend, limits);
        var bodies = Enumerable.Range(0, 3).Select(i => UserData($"large-{i}", Megabyte)).ToList();
        var connections = new List<RawConnection>();
        try
        {
            // Two bodies that have sent 900 KB each hold nearly all of the two thirds of the bound that
            // large bodies may: a third that sends as much finds no room.
            for (var i = 0; i < 3; i++)
            {
                connections.Add(await RawConnection.Open(server));
                await connections[i].SendHeaders("UpdateUserData", chunked ? null : Megabyte, ticket);
                await SendPart(connections[i], bodies[i][..(900 * 1024)], chunked);
                if (i < 2) Assert.True(SpinWait.SpinUntil(() => server.BodyBytesHeld >= (i + 1) * 900 * 1024, TimeSpan.FromSeconds(20)));
            }

            var refused = await connections[2].Answer();
            Assert.Equal(503, refused?.Status);
            Assert.Equal("ServiceUnavailable", (string?)refused?.Envelope!["error"]);

            using (var small = await RawConnection.Open(server))
            {
                var write = UserData("small", 0);
                await small.SendHeaders("UpdateUserData", chunked ? null : write.Length, ticket);
                await SendPart(small, write, chunked);
                if (chunked) await small.SendChunk([]);
                Assert.Equal(200, (await small.Answer())?.Status);
            }

            // The bodies let in are read whole and served.
            for (var i = 0; i < 2; i++)
            {
                await SendPart(connections[i], bodies[i][(900 * 1024)..], chunked);
                if (chunked) await connections[i].SendChunk([]);
                Assert.Equal(200, (await connections[i].Answer())?.Status);
            }
            Assert.Equal(["large-0", "large-1", "small"], StoredKeys(backend));
            Assert.True(SpinWait.SpinUntil(() => server.BodyBytesHeld == 0, TimeSpan.FromSeconds(20)), "bodies served still held");
        }
        finally
        {
            foreach (var connection in connections) connection.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_body_that_stalls_after_a_burst_is_dropped_with_its_connection_and_what_it_held_given_back(bool chunked)
    {
        using var backend = new LocalBackend();
        var ticket = Direct.Login(backend, "player");
        // However fast the burst came, a stall is a stall: the average rate does not excuse it.
        await using var server = await LoopbackServer.StartAsync(backend, new LoopbackServerLimits { RequestBodyTimeout = TimeSpan.FromSeconds(1) });
        using var connection = await RawConnection.Open(server);

        await connection.SendHeaders("UpdateUserData", chunked ? null : Megabyte, ticket);
        await SendPart(connection, UserData("stalled", Megabyte)[..(900 * 1024)], chunked);

        Assert.True(await connection.ClosedByServer(), "a stalled body kept its connection");
        Assert.True(SpinWait.SpinUntil(() => server.BodyBytesHeld == 0, TimeSpan.FromSeconds(20)), "a dropped body is still held");
        Assert.Empty(StoredKeys(backend));
    }

    [Fact]
    public async Task Logins_that_stall_however_many_hold_no_more_than_their_share_and_a_device_with_a_ticket_is_served_beside_them()
    {
        var limits = new LoopbackServerLimits { MaxBodyBytesInFlight = 64 * 1024, MaxTicketlessBodyBytesInFlight = 8 * 1024 };
        await using var rig = await Rig.Create(Rig.Http, limits: limits);
        await rig.Login("device");
        var server = rig.Server!;
        var flood = new List<RawConnection>();
        try
        {
            // Each declares a login of 1 KB, sends half of it and stalls: together far more than the bound.
            for (var i = 0; i < 100; i++)
            {
                var connection = await RawConnection.Open(server);
                flood.Add(connection);
                var held = server.BodyBytesHeld;
                await connection.SendHeaders("LoginWithCustomID", 1024);
                await connection.Send(Login($"stalled-{i}", 1024)[..512]);
                Assert.True(SpinWait.SpinUntil(() => server.BodyBytesHeld > held || connection.Answered, TimeSpan.FromSeconds(20)));
                if (connection.Answered) Assert.Equal(503, (await connection.Answer())?.Status);
            }
            Assert.InRange(server.BodyBytesHeld, 1, limits.MaxTicketlessBodyBytesInFlight);

            for (var i = 0; i < 20; i++) await Rig.Ok<GetUserDataResult>((ok, fail) => rig.Client.GetUserData(new GetUserDataRequest(), ok, fail));
        }
        finally
        {
            foreach (var connection in flood) connection.Dispose();
        }
    }

    /// A login body of the given length, padded with the spaces JSON allows between its members.
    private static byte[] Login(string customId, int length)
    {
        var json = $"{{\"TitleId\":\"T3ST\",\"CustomId\":\"{customId}\",\"CreateAccount\":true";
        return Encoding.UTF8.GetBytes(json + new string(' ', Math.Max(0, length - json.Length - 1)) + "}");
    }

    /// A user data write of the given length, padded the same way.
    private static byte[] UserData(string key, int length)
    {
        var json = $"{{\"Data\":{{\"{key}\":\"v\"}}";
        return Encoding.UTF8.GetBytes(json + new string(' ', Math.Max(0, length - json.Length - 1)) + "}");
    }

    private static List<string> StoredKeys(LocalBackend backend) =>
        backend.Store.Read(db => db.Query("SELECT key FROM user_data ORDER BY key", r => r.GetString(0)));

    private static async Task SendPart(RawConnection connection, byte[] part, bool chunked)
    {
        if (chunked) await connection.SendChunk(part);
        else await connection.Send(part);
    }
}
