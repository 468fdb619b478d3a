/*
 * Lets a test act as further players on a backend it already runs, without the modules under test.
 * Call turns a client's pair of callbacks into a blocking call, and the other helpers send their
 * requests through it, so each returns after its answer has arrived or throws. Player gives back a
 * logged-in client that Post, LinkFacebook and Values then take; Account needs no such client,
 * since it logs in with its own.
 */
using Backend.Local;
using Platform.Backend.Client;
using Wire.Models;
using Platform.Backend.Transport;

namespace Services.Tests.Cloud;

/// Other players on the same local backend, driven straight through their own clients.
internal static class Direct
{
    /// <summary>
    /// T appears only inside the callbacks, so callers have to name it. A failure answer is thrown
    /// as an InvalidOperationException carrying the error report, and no answer within five seconds
    /// as a TimeoutException, so a test cannot hang here.
    /// </summary>
    public static T Call<T>(Action<Action<T>, Action<BackendError>> send)
    {
        // Code waiting on the task then runs outside the client's callback instead of inside
        // SetResult.
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        send(answer.SetResult, error => answer.SetException(new InvalidOperationException(error.GenerateErrorReport())));
        return answer.Task.WaitAsync(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
    }

    /// A logged-in player of another device with a display name.
    public static BackendClient Player(LocalBackend backend, string customId, string name)
    {
        // The client and its transport are new, so this player shares the backend with the others
        // but not their login.
        var client = new BackendClient(new InProcessTransport(backend), new BackendClientSettings { TitleId = CloudRig.TitleId });
        // The login has to be answered before the name is sent, because the name belongs to the
        // logged-in account. CreateAccount lets an unknown custom id through.
        Call<LoginResult>((ok, fail) =>
            client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = customId, CreateAccount = true }, ok, fail));
        Call<UpdateUserTitleDisplayNameResult>((ok, fail) =>
            client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, ok, fail));
        return client;
    }

    /// <summary>
    /// The value goes out as given, without the modules' score compression: 6123 is posted as 6123
    /// and a board shows it as 123000000.
    /// </summary>
    public static void Post(BackendClient client, string statistic, int value) =>
        Call<UpdatePlayerStatisticsResult>((ok, fail) => client.UpdatePlayerStatistics(
            new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = statistic, Value = value }] }, ok, fail));

    /// <summary>
    /// The client must be logged in already, and the tests register the token with the backend
    /// first.
    /// </summary>
    public static void LinkFacebook(BackendClient client, string accessToken) =>
        Call<LinkFacebookAccountResult>((ok, fail) =>
            client.LinkFacebookAccount(new LinkFacebookAccountRequest { AccessToken = accessToken }, ok, fail));

    /// The raw statistic values of a board, best first.
    public static int[] Values(BackendClient client, string statistic) =>
        Call<GetLeaderboardResult>((ok, fail) =>
                client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = statistic, MaxResultsCount = 100 }, ok, fail))
            .Leaderboard!.Select(e => e.StatValue).ToArray();

    /// What the backend knows of the account behind a Facebook token.
    public static UserAccountInfo Account(LocalBackend backend, string accessToken)
    {
        // A fresh client proves what the backend stores for the token rather than what another
        // client remembers. The account info is asked for explicitly, because the result reads it
        // from the login's payload.
        var client = new BackendClient(new InProcessTransport(backend), new BackendClientSettings { TitleId = CloudRig.TitleId });
        return Call<LoginResult>((ok, fail) => client.LoginWithFacebook(new LoginWithFacebookRequest
        {
            AccessToken = accessToken,
            InfoRequestParameters = new GetPlayerCombinedInfoRequestParams { GetUserAccountInfo = true },
        }, ok, fail)).InfoResultPayload!.AccountInfo!;
    }
}
