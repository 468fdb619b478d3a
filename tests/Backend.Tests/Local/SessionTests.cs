/*
 * Checks how session tickets end and what the client and the backend do afterwards. Some tests go
 * through a Rig and its client, which drops a refused ticket and raises SessionLost; others call
 * LocalBackend directly and read status and message. A ManualTime clock moves tickets past their
 * one-hour lifetime without waiting. HeldEndpoint delays one answer so that a refusal can arrive
 * after a newer login.
 */
using System.Text;
using Backend.Local;
using Wire;
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class SessionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each its own folder; it
    /// exists on disk only once a test has a backend create it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "backend-sessions-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("expired")]
    [InlineData("revoked")]
    public async Task A_refused_ticket_is_dropped_once_and_the_next_login_reaches_the_same_account(string cause)
    {
        var time = new ManualTime();
        await using var rig = await Rig.Create(options: new LocalBackendOptions { TimeProvider = time, SessionLifetime = TimeSpan.FromHours(1) });
        var lost = 0;
        rig.Client.SessionLost += () => Interlocked.Increment(ref lost);
        var first = await rig.Login("device");
        // Two hours pass the one-hour lifetime. On the other path the ban ends the ticket and
        // lifting it does not bring the ticket back, but lets the same player log in again below.
        if (cause == "expired") time.Now += TimeSpan.FromHours(2);
        else
        {
            Assert.True(rig.Backend.BanPlayer(first.PlayFabId!));
            Assert.True(rig.Backend.LiftBan(first.PlayFabId!));
        }

        var refused = await Rig.Fails<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));

        Assert.Equal(BackendErrorCode.NotAuthenticated, refused.Error);
        Assert.False(rig.Client.IsClientLoggedIn());
        Assert.Equal(1, lost);
        // With the ticket dropped, the client throws from the call itself and the two callbacks
        // are never needed.
        Assert.Throws<Platform.Backend.Client.BackendNotLoggedInException>(() =>
            rig.Client.GetTitleData(new GetTitleDataRequest(), _ => { }, _ => { }));
        var again = await rig.Login("device");
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
        await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
        // Still one: neither the call that threw nor the second login counted as another loss.
        Assert.Equal(1, lost);
    }

    /// A ticket in use up to the moment it is ended is refused at its next call, with the answer a
    /// ticket never used gets, and the player's other tickets and the other players' still serve.
    [Theory]
    [InlineData("banned", "The session ticket is not valid")]
    [InlineData("deleted", "The session ticket is not valid")]
    [InlineData("outnumbered", "The session ticket is not valid")]
    [InlineData("expired", "The session ticket has expired")]
    [InlineData("expired and removed", "The session ticket is not valid")]
    public void A_ticket_in_use_is_refused_at_once_once_it_is_ended(string cause, string message)
    {
        var time = new ManualTime();
        using var backend = new LocalBackend(new LocalBackendOptions { TimeProvider = time, SessionLifetime = TimeSpan.FromHours(1) });
        var nothing = new System.Text.Json.Nodes.JsonObject();
        var ticket = Direct.Login(backend, "device");
        var other = Direct.Login(backend, "other device");
        var player = backend.FindPlayerByCustomId("device")!;
        // Served calls come first, so that anything the backend remembers about a ticket in use is
        // in place when the ticket is ended.
        for (var i = 0; i < 3; i++) Assert.Equal(200, Direct.Call(backend, "GetUserData", ticket, nothing).Status);

        var newest = ticket;
        switch (cause)
        {
            case "banned":
                Assert.True(backend.BanPlayer(player));
                Assert.True(backend.LiftBan(player));
                break;
            case "deleted":
                Assert.True(backend.DeletePlayer(player));
                break;
            case "outnumbered":
                // As many new logins as a player may have live tickets push out the first one; the
                // last of them must still serve.
                for (var i = 0; i < Retention.LiveTicketsPerPlayer; i++) newest = Direct.Login(backend, "device");
                break;
            // Serves both expiry cases. With the row left in place the answer says the ticket has
            // expired; once the row is deleted the backend no longer knows the ticket and calls it
            // not valid.
            default:
                time.Now += TimeSpan.FromHours(2);
                if (cause == "expired and removed") backend.Store.Write(db => db.Execute("DELETE FROM sessions WHERE expires <= @t",
                    ("@t", time.GetUtcNow().ToUnixTimeMilliseconds())));
                // The other player's ticket ran out on the same clock, so a new one is needed for
                // the check that others still serve.
                other = Direct.Login(backend, "other device");
                break;
        }

        var (status, answer) = Direct.Call(backend, "GetUserData", ticket, nothing);
        Assert.Equal((401, message), (status, (string?)answer["errorMessage"]));
        Assert.Equal(401, Direct.Call(backend, "GetUserData", ticket, nothing).Status);
        Assert.Equal(200, Direct.Call(backend, "GetUserData", other, nothing).Status);
        if (cause == "outnumbered") Assert.Equal(200, Direct.Call(backend, "GetUserData", newest, nothing).Status);
    }

    [Fact]
    public async Task A_late_refusal_of_the_old_ticket_leaves_the_session_of_a_newer_login()
    {
        var time = new ManualTime();
        var gate = new HeldEndpoint();
        await using var rig = await Rig.Create(options: new LocalBackendOptions { TimeProvider = time, SessionLifetime = TimeSpan.FromHours(1) },
            wrap: backend => gate.Wrap(backend));
        var lost = 0;
        rig.Client.SessionLost += () => lost++;
        await rig.Login("device");
        time.Now += TimeSpan.FromHours(2);

        // Hold comes before the call, and the wait on Held proves that the backend has already
        // answered the old ticket. The new login then completes, and Release lets the old refusal
        // reach a client that holds a newer ticket.
        gate.Hold("GetUserData");
        var late = Rig.Run<GetUserDataResult>((ok, fail) => rig.Client.GetUserData(new GetUserDataRequest(), ok, fail));
        await gate.Held.Task.WaitAsync(TimeSpan.FromSeconds(10));
        await rig.Login("device");
        gate.Release();

        Assert.Equal(BackendErrorCode.NotAuthenticated, (await late).Error!.Error);
        Assert.True(rig.Client.IsClientLoggedIn());
        Assert.Equal(0, lost);
        await Rig.Ok<GetUserDataResult>((ok, fail) => rig.Client.GetUserData(new GetUserDataRequest(), ok, fail));
    }

    [Fact]
    public async Task Tickets_outlive_a_restart_of_the_backend_and_are_stored_only_as_their_hash()
    {
        var time = new ManualTime();
        // A factory, so each backend gets its own options object while both share the folder and
        // the clock.
        var options = () => new LocalBackendOptions { DataDirectory = _folder, TimeProvider = time, SessionLifetime = TimeSpan.FromHours(1) };
        string ticket;
        using (var first = new LocalBackend(options()))
        {
            var answer = first.Handle("LoginWithCustomID", null, Encoding.UTF8.GetBytes("""{"TitleId":"T3ST","CustomId":"device","CreateAccount":true}"""));
            ticket = Encoding.UTF8.GetString(answer.Body.Span).Split("\"SessionTicket\":\"")[1].Split('"')[0];
        }
        // Read after the first backend is disposed, so its files are closed and can be opened
        // here.
        var stored = Directory.GetFiles(_folder).Select(File.ReadAllBytes).ToList();
        Assert.All(stored, bytes => Assert.DoesNotContain(ticket, Encoding.UTF8.GetString(bytes)));

        using var second = new LocalBackend(options());
        Assert.Equal(200, second.Handle("GetUserData", ticket, Encoding.UTF8.GetBytes("{}")).StatusCode);
        // Exactly the lifetime: a ticket issued at 0:00 for one hour is already refused at 1:00,
        // so the end is not part of the lifetime.
        time.Now += TimeSpan.FromHours(1);
        var expired = second.Handle("GetUserData", ticket, Encoding.UTF8.GetBytes("{}"));
        Assert.Equal(401, expired.StatusCode);
        Assert.Contains("The session ticket has expired", Encoding.UTF8.GetString(expired.Body.Span));
    }

    /// Holds one call's answer until released, so a test can order answers across a login.
    private sealed class HeldEndpoint
    {
        /// <summary>
        /// Starts set, so nothing waits until Hold resets it.
        /// </summary>
        private readonly ManualResetEventSlim _release = new(true);
        private string? _call;

        /// <summary>
        /// Asynchronous continuations keep the waiting test from running on the thread that is
        /// answering the call.
        /// </summary>
        public TaskCompletionSource Held { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Hold(string call)
        {
            _call = call;
            _release.Reset();
        }

        public void Release() => _release.Set();

        public IBackendEndpoint Wrap(IBackendEndpoint inner) => new Endpoint(this, inner);

        private sealed class Endpoint(HeldEndpoint owner, IBackendEndpoint inner) : IBackendEndpoint
        {
            public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body)
            {
                // The backend answers before the wait, so the answer reflects the ticket and clock
                // at the time of the call, not at its release.
                var answer = inner.Handle(call, sessionTicket, body);
                if (call != owner._call) return answer;
                // The call name stays set after Release, so a later call of that name comes here
                // again: TrySetResult tolerates the repeat, and the set event lets it through at
                // once.
                owner.Held.TrySetResult();
                // The time limit lets the answer go after ten seconds even if a failed test never
                // releases it.
                owner._release.Wait(TimeSpan.FromSeconds(10));
                return answer;
            }
        }
    }
}
