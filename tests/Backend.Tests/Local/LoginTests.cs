/*
 * Covers the life of a login: creating or finding an account by custom id, using its session
 * ticket, and losing it by deletion, expiry or the client forgetting it. Most tests go through the
 * rig's typed client, which refuses some calls itself before anything is sent. Where a test needs
 * the wire text or a ticket the client would not send, it uses RawClient or calls the backend's
 * Handle directly. Time is set by hand through ManualTime, so login times and expiry are exact.
 */
using System.Text;
using System.Text.Json;
using Backend.Local;
using Wire;
using Platform.Backend.Client;
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class LoginTests
{
    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task CustomIdLogin_CreatesTheAccountOnceThenFindsIt(string transport)
    {
        await using var rig = await Rig.Create(transport);
        // Set inside the success callback to record which kind of thread ran it; callbacks are
        // expected on the thread pool.
        var onPool = false;
        var first = await Rig.Ok<LoginResult>((ok, fail) => rig.Client.LoginWithCustomID(new LoginWithCustomIDRequest
        {
            CustomId = "ad-id-1",
            CreateAccount = true,
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetPlayerProfile = true, GetUserAccountInfo = true },
        }, r => { onPool = Thread.CurrentThread.IsThreadPoolThread; ok(r); }, fail));

        Assert.True(first.NewlyCreated);
        Assert.True(onPool);
        Assert.True(rig.Client.IsClientLoggedIn());
        // A player id is 16 uppercase hexadecimal digits, and the profile and account info must
        // repeat the same one.
        Assert.Matches("^[0-9A-F]{16}$", first.PlayFabId);
        Assert.Equal(first.PlayFabId, first.InfoResultPayload!.PlayerProfile!.PlayerId);
        Assert.Equal(first.PlayFabId, first.InfoResultPayload.AccountInfo!.PlayFabId);
        Assert.Equal("ad-id-1", first.InfoResultPayload.AccountInfo.CustomIdInfo!.CustomId);
        Assert.Null(first.InfoResultPayload.AccountInfo.FacebookInfo);

        // Creation is off and the client is a different one, so success means that the stored
        // account was found.
        var again = await rig.Login("ad-id-1", create: false, client: rig.OtherClient());
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.PlayFabId, again.PlayFabId);
    }

    /// The answer carries the time of the login before this one (none yet: the earliest time) and the player's settings.
    [Fact]
    public async Task CustomIdLogin_AnswersThePreviousLoginTimeAndTheSettingsForTheUser()
    {
        // The 890 milliseconds test the format too: the wire text drops the trailing zero and ends
        // in ".89Z".
        var time = new ManualTime { Now = new DateTimeOffset(2025, 3, 4, 5, 6, 7, 890, TimeSpan.Zero) };
        await using var rig = await Rig.Create(Rig.Http, new LocalBackendOptions { TimeProvider = time });
        using var raw = new RawClient(rig);

        var first = await raw.Login("ad-id-1");
        time.Now += TimeSpan.FromHours(30);
        var second = await raw.Login("ad-id-1");
        // Logs in at the same instant as the second login. Its previous login is therefore the
        // second one, 30 hours after 4 March 05:06:07.89, which is 5 March 11:06:07.89.
        var typed = await rig.Login("ad-id-1");

        // The raw answers are compared as text to pin the exact format; the typed one shows that
        // the client reads it back as UTC.
        Assert.Equal("0001-01-01T00:00:00Z", first.GetProperty("LastLoginTime").GetString());
        Assert.Equal("2025-03-04T05:06:07.89Z", second.GetProperty("LastLoginTime").GetString());
        Assert.Equal(new DateTime(2025, 3, 5, 11, 6, 7, 890, DateTimeKind.Utc), typed.LastLoginTime);
        Assert.Equal(JsonValueKind.Object, first.GetProperty("SettingsForUser").ValueKind);
        Assert.NotNull(typed.SettingsForUser);
    }

    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task UnknownCustomIdWithoutCreation_IsAccountNotFound(string transport)
    {
        await using var rig = await Rig.Create(transport);
        var error = await Rig.Fails<LoginResult>((ok, fail) =>
            rig.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "nobody", CreateAccount = false }, ok, fail));

        Assert.Equal(BackendErrorCode.AccountNotFound, error.Error);
        // The number and the name are checked beside the enum member because they are what travels
        // in the answer.
        Assert.Equal(1001, (int)error.Error);
        Assert.Equal("AccountNotFound", error.ErrorName);
        Assert.Equal(400, error.HttpCode);
        Assert.False(rig.Client.IsClientLoggedIn());
        // The failed login must not leave an account behind.
        Assert.Null(rig.Backend.FindPlayerByCustomId("nobody"));
    }

    [Fact]
    public async Task DeletedAccount_IsAccountDeletedAndItsTicketStopsWorking()
    {
        await using var rig = await Rig.Create();
        var login = await rig.Login("doomed");
        // Deletes on the backend while the client still holds its ticket, so the next call is sent
        // and it is the backend that turns it down.
        Assert.True(rig.Backend.DeletePlayer(login.PlayFabId!));

        var call = await Rig.Fails<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));
        // CreateAccount is set on purpose: a deleted custom id must stay deleted and not be given
        // a new account.
        var relogin = await Rig.Fails<LoginResult>((ok, fail) =>
            rig.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "doomed", CreateAccount = true }, ok, fail));

        Assert.Equal(BackendErrorCode.NotAuthenticated, call.Error);
        Assert.Equal(BackendErrorCode.AccountDeleted, relogin.Error);
        Assert.Equal(1322, (int)relogin.Error);
    }

    [Fact]
    public async Task CallsThatNeedALogin_ThrowAtOnceAndSendNothing()
    {
        await using var rig = await Rig.Create();
        var request = new ExecuteCloudScriptRequest { FunctionName = "GetWallet" };
        // The exception comes from the call itself and not through the error callback, so a caller
        // has to be ready for both.
        Assert.Throws<BackendNotLoggedInException>(() => rig.Client.ExecuteCloudScript(request, _ => { }, _ => { }));
        Assert.Empty(rig.Transport!.SentCalls);

        await rig.Login("someone");
        // Drops the login on the client's side. The call after it must throw as if no login had
        // taken place.
        rig.Client.ForgetAllCredentials();

        Assert.False(rig.Client.IsClientLoggedIn());
        var thrown = Assert.Throws<BackendNotLoggedInException>(() => rig.Client.GetTitleData(new GetTitleDataRequest(), _ => { }, _ => { }));
        Assert.Equal("Must be logged in to call GetTitleData", thrown.Message);
        // The one login is the whole record of sent calls, so neither refused call reached the
        // transport.
        Assert.Equal(["LoginWithCustomID"], rig.Transport.SentCalls);
    }

    [Fact]
    public async Task Logins_NeedATitleIdAndTheBackendsOwn()
    {
        await using var rig = await Rig.Create(options: new LocalBackendOptions { TitleId = "T3ST" });
        // With no title id in the settings or the request, the client throws before sending.
        rig.Client.Settings.TitleId = null;
        Assert.Throws<InvalidOperationException>(() =>
            rig.Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "x" }, _ => { }, _ => { }));

        // The request now names its own title id, which is enough for the client to send it
        // although the settings are still empty. The refusal comes from the backend, whose title
        // is T3ST.
        var error = await Rig.Fails<LoginResult>((ok, fail) => rig.Client.LoginWithCustomID(
            new LoginWithCustomIDRequest { CustomId = "x", CreateAccount = true, TitleId = "OTHER" }, ok, fail));
        Assert.Equal(BackendErrorCode.InvalidTitleId, error.Error);
    }

    /// <summary>
    /// A null and an empty ticket both count as missing and share a message; a ticket that was
    /// never issued gets another. The status and error code are the same for the three.
    /// </summary>
    [Theory]
    [InlineData(null, "This call needs a session ticket in X-Authorization")]
    [InlineData("", "This call needs a session ticket in X-Authorization")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA", "The session ticket is not valid")]
    public async Task MissingOrForgedTickets_AreNotAuthenticated(string? ticket, string message)
    {
        await using var rig = await Rig.Create();
        await rig.Login("real-player");

        // Handle is called directly, since the client would throw without a login and offers these
        // tests no forged ticket.
        var answer = rig.Backend.Handle("GetUserData", ticket, Encoding.UTF8.GetBytes("{}"));
        var text = Encoding.UTF8.GetString(answer.Body.Span);

        Assert.Equal(401, answer.StatusCode);
        Assert.Contains("\"errorCode\":1074", text);
        Assert.Contains(message, text);
    }

    [Fact]
    public async Task ExpiredTicket_IsNotAuthenticated()
    {
        var time = new ManualTime();
        await using var rig = await Rig.Create(options: new LocalBackendOptions { TimeProvider = time, SessionLifetime = TimeSpan.FromHours(1) });
        await rig.Login("player");
        // One minute before the end of the hour the ticket still works, and using it then does not
        // extend it.
        time.Now += TimeSpan.FromMinutes(59);
        await Rig.Ok<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));

        // Now exactly one hour after the login: a ticket is already expired at the moment its
        // lifetime is reached, not just after it.
        time.Now += TimeSpan.FromMinutes(1);
        var error = await Rig.Fails<GetTitleDataResult>((ok, fail) => rig.Client.GetTitleData(new GetTitleDataRequest(), ok, fail));

        Assert.Equal(BackendErrorCode.NotAuthenticated, error.Error);
        Assert.Equal(401, error.HttpCode);
        Assert.Equal("The session ticket has expired", error.ErrorMessage);
    }
}
