/*
 * Sends the local backend requests that sit on a limit or just past it, and checks that the first
 * are served and the second refused without a trace. The table-driven test names a request by two
 * strings; Send turns them into a typed client call and Run drops the result type, so one test
 * body can judge four different calls. The tests on body size, encoding and content type go
 * beneath the client, with raw bytes passed to Handle or posted by HttpClient. Each test builds
 * its own backend, so accounts and data are not shared between them.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Backend.Local;
using Backend.Rewards;
using Wire;
using Platform.Backend.Client;
using Wire.Models;

namespace Backend.Tests.Local;

/// What the backend takes is bounded as the service bounds it; a request beyond a bound is the
/// service's invalid-parameter error and changes nothing.
public sealed class LimitsTests
{
    /// <summary>
    /// The letter is ASCII, so the length in characters is also the length in UTF-8 bytes. The 300
    /// KB and one megabyte cases below rely on that.
    /// </summary>
    private static string Text(int length) => new('k', length);

    /// <summary>
    /// Keys are the index padded with zeros to keyLength, so they differ from each other and have
    /// an exact length: Keys(11) runs from "00000000" to "00000010", and a keyLength of 64 gives
    /// one key of 64 digits.
    /// </summary>
    private static Dictionary<string, string?> Keys(int count, int keyLength = 8, int valueLength = 1) =>
        Enumerable.Range(0, count).ToDictionary(i => i.ToString("D" + keyLength), _ => (string?)Text(valueLength));

    /// <summary>
    /// The first two strings are selectors that Send matches, not mere labels. A misspelt one does
    /// not fail there but drops into a default arm and sends another request, so change both places
    /// together. The flag says whether the request must be served.
    /// </summary>
    public static TheoryData<string, string, bool> Bounds => new()
    {
        { "custom id", "100 characters", true },
        { "custom id", "101 characters", false },
        { "user data", "10 keys", true },
        { "user data", "11 keys", false },
        { "user data", "11 keys to remove", false },
        { "user data", "a key of 64 characters", true },
        { "user data", "a key of 65 characters", false },
        { "user data", "a value of 300 KB", true },
        { "user data", "a value of 300 KB and a byte", false },
        { "user data", "permission -1", false },
        { "user data", "permission 2", false },
        { "statistics", "100 statistics", true },
        { "statistics", "101 statistics", false },
        { "statistics", "a null statistic", false },
        { "cloud script", "a name of 100 characters", true },
        { "cloud script", "a name of 101 characters", false },
    };

    /// <summary>
    /// Runs one row of Bounds over both transports. A served row needs only the absence of an
    /// error; a refused one must give the invalid-parameter error with status 400 and leave the
    /// player as it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bounds))]
    public async Task Requests_up_to_a_bound_are_served_and_beyond_it_refused_as_invalid_parameters(string what, string request, bool served)
    {
        foreach (var transport in new[] { Rig.InProcess, Rig.Http })
        {
            // Clients are allowed to post statistics here so that the statistics rows are decided
            // by their count and content, not by the title's setting.
            var options = new LocalBackendOptions { TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = true } };
            // A new rig for each transport keeps what the first pass stored out of the second.
            await using var rig = await Rig.Create(transport, options);
            await rig.Login("player");
            var (_, error) = await Send(rig, what, request);

            if (served)
            {
                // The error report is passed as the assertion's message, so a failing row shows
                // what the backend objected to. The cloud script row with 100 characters names a
                // function that nobody registered, and still counts as served because only the
                // error is looked at.
                Assert.True(error == null, error?.GenerateErrorReport());
                continue;
            }
            Assert.NotNull(error);
            Assert.Equal(BackendErrorCode.InvalidParams, error.Error);
            Assert.Equal(400, error.HttpCode);
            // Nothing of it was kept.
            var data = await Rig.Ok<GetUserDataResult>((ok, fail) => rig.Client.GetUserData(new GetUserDataRequest(), ok, fail));
            // Empty data at version 0 means that no update was applied, not even in part: one that
            // had written some of the 11 keys would show up here.
            Assert.Empty(data.Data!);
            Assert.Equal(0u, data.DataVersion);
            // Matters to the custom id rows, where a refused login with CreateAccount set must not
            // have made the account. The other rows never send this id.
            Assert.Null(rig.Backend.FindPlayerByCustomId(Text(101)));
        }
    }

    /// <summary>
    /// Builds the one request a row describes and sends it through the rig's client. The caller
    /// must have logged in first, since the calls other than the login need a ticket.
    /// </summary>
    private static Task<(object? Result, BackendError? Error)> Send(Rig rig, string what, string request)
    {
        var client = rig.Client;
        switch (what)
        {
            case "custom id":
                var id = Text(request.StartsWith("100") ? 100 : 101);
                return Run<LoginResult>((ok, fail) => client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = id, CreateAccount = true }, ok, fail));
            case "user data":
                // The last arm has no text of its own and takes "permission 2". The two permission
                // rows cast numbers to the enum, -1 and 2, to get values just outside the accepted
                // range onto the wire.
                var update = request switch
                {
                    "10 keys" => new UpdateUserDataRequest { Data = Keys(10) },
                    "11 keys" => new UpdateUserDataRequest { Data = Keys(11) },
                    "11 keys to remove" => new UpdateUserDataRequest { KeysToRemove = [.. Keys(11).Keys] },
                    "a key of 64 characters" => new UpdateUserDataRequest { Data = Keys(1, keyLength: 64) },
                    "a key of 65 characters" => new UpdateUserDataRequest { Data = Keys(1, keyLength: 65) },
                    "a value of 300 KB" => new UpdateUserDataRequest { Data = Keys(1, valueLength: 300 * 1024) },
                    "a value of 300 KB and a byte" => new UpdateUserDataRequest { Data = Keys(1, valueLength: 300 * 1024 + 1) },
                    "permission -1" => new UpdateUserDataRequest { Data = Keys(1), Permission = (UserDataPermission)(-1) },
                    _ => new UpdateUserDataRequest { Data = Keys(1), Permission = (UserDataPermission)2 },
                };
                return Run<UpdateUserDataResult>((ok, fail) => client.UpdateUserData(update, ok, fail));
            case "statistics":
                // The null entry tests the content of the list, as a single element is far below
                // the count limit. The other two rows get distinct names, "s0" up to "s99" or
                // "s100", so that the count is not reduced by repeats.
                var statistics = request == "a null statistic"
                    ? [null!]
                    : Enumerable.Range(0, request.StartsWith("100") ? 100 : 101).Select(i => new StatisticUpdate { StatisticName = "s" + i, Value = i }).ToList();
                return Run<UpdatePlayerStatisticsResult>((ok, fail) =>
                    client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = statistics }, ok, fail));
            default:
                // Here the number stands inside the sentence, as in "a name of 100 characters", so
                // it is searched for with Contains; StartsWith would miss it and send 101 for both
                // rows.
                var name = Text(request.Contains("100") ? 100 : 101);
                return Run<ExecuteCloudScriptResult>((ok, fail) => client.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = name }, ok, fail));
        }
    }

    /// <summary>
    /// Task&lt;T&gt; is not covariant, so a task of a typed pair cannot be returned as a task of an
    /// object pair. Awaiting and rebuilding the tuple does the conversion.
    /// </summary>
    private static async Task<(object? Result, BackendError? Error)> Run<T>(Action<Action<T>, Action<BackendError>> start)
    {
        var (result, error) = await Rig.Run(start);
        return (result, error);
    }

    [Fact]
    public async Task A_body_over_one_megabyte_is_refused_unread_in_process_and_over_http()
    {
        // The custom id alone fills 1024 * 1024 bytes, so the JSON around it pushes the body past
        // one megabyte.
        var body = Encoding.UTF8.GetBytes("{\"TitleId\":\"T3ST\",\"CustomId\":\"" + Text(1024 * 1024) + "\",\"CreateAccount\":true}");
        using var backend = new LocalBackend();

        var inProcess = backend.Handle("LoginWithCustomID", null, body);

        Assert.Equal(400, inProcess.StatusCode);
        Assert.Contains("\"errorCode\":1000", Encoding.UTF8.GetString(inProcess.Body.Span));

        await using var rig = await Rig.Create(Rig.Http);
        using var raw = new HttpClient();
        // A relative path replaces whatever follows the last slash of the base address, so this
        // works for a server URL that has no path or ends in a slash.
        var uri = new Uri(new Uri(rig.Client.Settings.ServerUrl!), "Client/LoginWithCustomID");
        // The posted bytes are zeros; just their number counts. Both sizes, slightly over one
        // megabyte and ten megabytes, must get a readable 400 answer, as a dropped connection
        // would make PostAsync throw.
        foreach (var size in new[] { body.Length, 10 * 1024 * 1024 })
        {
            var content = new ByteArrayContent(new byte[size]);
            content.Headers.ContentType = new("application/json");
            var answer = await raw.PostAsync(uri, content);
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.Contains("\"error\":\"InvalidParams\"", await answer.Content.ReadAsStringAsync());
        }
    }

    [Theory]
    [InlineData(RequestLimits.MaxTicketlessBodyBytes, 200)]
    [InlineData(RequestLimits.MaxTicketlessBodyBytes + 1, 400)]
    public async Task A_call_without_a_ticket_takes_a_body_that_fits_a_login_in_process_and_over_http(int length, int status)
    {
        var json = "{\"TitleId\":\"T3ST\",\"CustomId\":\"spaced\",\"CreateAccount\":true";
        // Spaces before the closing brace are legal JSON, so the body reaches an exact size and
        // still holds a valid login. The opening part is 58 bytes: a length of 100 would give 41
        // spaces and the brace, 58 + 41 + 1.
        var body = Encoding.UTF8.GetBytes(json + new string(' ', length - json.Length - 1) + "}");
        using var backend = new LocalBackend();

        Assert.Equal(status, backend.Handle("LoginWithCustomID", null, body).StatusCode);

        await using var rig = await Rig.Create(Rig.Http);
        using var raw = new HttpClient();
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new("application/json");
        var answer = await raw.PostAsync(new Uri(new Uri(rig.Client.Settings.ServerUrl!), "Client/LoginWithCustomID"), content);
        Assert.Equal(status, (int)answer.StatusCode);
        // Compares two truths at once: with 200 the account must exist, with 400 it must not. The
        // rig has a backend of its own, so the login handled in process above cannot satisfy this.
        Assert.Equal(status == 200, rig.Backend.FindPlayerByCustomId("spaced") != null);
    }

    [Theory]
    [InlineData("GetTitleData")]
    [InlineData("LoginWithCustomID")]
    public async Task A_body_that_is_not_utf8_is_refused_whatever_member_holds_the_bad_bytes(string call)
    {
        await using var rig = await Rig.Create();
        await rig.Login("player");
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is a plain "(" and cannot continue it.
        // The broken text sits in a member ahead of otherwise usable login fields.
        byte[] body = [.. "{\"Unknown\":\""u8, 0xC3, 0x28, .. "\",\"TitleId\":\"T3ST\",\"CustomId\":\"x\",\"CreateAccount\":true}"u8];

        // No ticket is passed, yet GetTitleData must answer 400 and not 401, so the encoding is
        // judged before the missing ticket.
        var answer = rig.Backend.Handle(call, null, body);

        Assert.Equal(400, answer.StatusCode);
        Assert.Null(rig.Backend.FindPlayerByCustomId("x"));
    }

    [Theory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("multipart/form-data; boundary=x")]
    [InlineData(null)]
    public async Task Only_json_is_taken_over_http_so_a_web_page_cannot_post_a_plain_form(string? contentType)
    {
        await using var rig = await Rig.Create(Rig.Http);
        using var raw = new HttpClient();
        var uri = new Uri(new Uri(rig.Client.Settings.ServerUrl!), "Client/LoginWithCustomID");
        var content = new ByteArrayContent("{\"TitleId\":\"T3ST\",\"CustomId\":\"form\",\"CreateAccount\":true}"u8.ToArray());
        // Added without validation so the header goes out as written; the null row sends no
        // Content-Type at all.
        if (contentType != null) content.Headers.TryAddWithoutValidation("Content-Type", contentType);

        var answer = await raw.PostAsync(uri, content);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, answer.StatusCode);
        Assert.Null(rig.Backend.FindPlayerByCustomId("form"));
        // The same JSON under a JSON content type, with a charset parameter, is accepted. This
        // shows that the refusal above came from the header and not from the body.
        var json = new ByteArrayContent("{\"TitleId\":\"T3ST\",\"CustomId\":\"form\",\"CreateAccount\":true}"u8.ToArray());
        json.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=utf-8");
        Assert.Equal(HttpStatusCode.OK, (await raw.PostAsync(uri, json)).StatusCode);
    }

    [Fact]
    public async Task Reports_and_progress_keep_no_more_than_their_bounds()
    {
        var options = new LocalBackendOptions();
        options.FunctionSets.Add(new RewardsFunctions());
        await using var rig = await Rig.Create(options: options);
        var player = (await rig.Login("player")).PlayFabId!;

        // Returns what the function itself answered. A function's own refusal arrives as a code in
        // that result, while Rig.Ok covers errors of the call around it.
        async Task<JsonNode?> Call(string function, JsonObject argument) =>
            (await Rig.Ok<ExecuteCloudScriptResult>((ok, fail) =>
                rig.Client.ExecuteCloudScript(new ExecuteCloudScriptRequest { FunctionName = function, FunctionParameter = argument }, ok, fail)))
            .FunctionResult;

        // The first placement is 10 KB and must be dropped, the second is short and must be kept.
        // Sending the long one first makes the single event found below unambiguous.
        await Call("ReportRewardedAd", new JsonObject { ["userId"] = player, ["placement"] = Text(10 * 1024) });
        await Call("ReportRewardedAd", new JsonObject { ["userId"] = player, ["placement"] = "winReward" });
        var upload = await Call("UploadProgress", new JsonObject { ["bundle"] = Text(256), ["version"] = 1 });
        var progress = await Call("GetProgress", new JsonObject());

        Assert.Equal(["ReportRewardedAd"], rig.Backend.GetPlayerEvents(player).Select(e => e.Name));
        Assert.Contains("winReward", rig.Backend.GetPlayerEvents(player)[0].Body);
        // The 256-character bundle is turned down in the function's result, and the progress read
        // afterwards must not contain it.
        Assert.Equal(RewardsCode.InvalidRequest, (int)upload!["code"]!);
        Assert.Equal("", (string?)progress!["bundle"]);
    }
}
