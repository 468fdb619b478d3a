/*
 * Sends raw JSON bodies straight to a LocalBackend and checks how it treats member names that
 * occur more than once. The rows of Repeated each hold a repeat within a single object and must be
 * refused with a 400 that names the path of the repeated member, while accounts, balance and user
 * data stay as they were. The rows of Distinct reuse names only across separate objects, in
 * another case or inside text that is no JSON, and must be answered with 200. Each case makes its
 * own backend and logs in for a ticket, so no state passes from one case to the next.
 */
using System.Text;
using System.Text.Json.Nodes;
using Backend.Local;
using Backend.Rewards;
using static Backend.Tests.Local.Direct;

namespace Backend.Tests.Local;

/// A body that names a member twice is refused whole, at whatever depth: a proxy that read the
/// first of the two and the backend that read the last would disagree on what was asked.
public sealed class DuplicateMemberTests
{
    private const string Wallet = """{"FunctionName":"GetWallet","FunctionParameter":{}}""";

    public static TheoryData<string, string, string> Repeated => new()
    {
        { "LoginWithCustomID", """{"TitleId":"WRONG","TitleId":"T3ST","CustomId":"twice","CreateAccount":true}""", "TitleId" },
        { "LoginWithCustomID", """{"TitleId":"T3ST","CustomId":"twice","CustomId":"other","CreateAccount":true}""", "CustomId" },
        { "LoginWithCustomID", """{"TitleId":"T3ST","Title\u0049d":"T3ST","CustomId":"twice","CreateAccount":true}""", "TitleId" },
        { "LoginWithCustomID", """{"TitleId":"T3ST","CustomId":"twice","CreateAccount":true,"InfoRequestParameters":{"GetPlayerProfile":true,"GetPlayerProfile":false}}""", "InfoRequestParameters.GetPlayerProfile" },
        { "LoginWithCustomID", """{"Unknown":1,"TitleId":"T3ST","CustomId":"twice","CreateAccount":true,"Unknown":2}""", "Unknown" },
        { "ExecuteCloudScript", """{"FunctionName":"GetWallet","FunctionName":"SpendDravels","FunctionParameter":{"amount":5}}""", "FunctionName" },
        { "ExecuteCloudScript", """{"FunctionName":"SpendDravels","FunctionParameter":{"amount":1,"amount":5}}""", "FunctionParameter.amount" },
        { "ExecuteCloudScript", """{"FunctionName":"SpendDravels","FunctionParameter":{"amount":5,"list":[{},{"a":1,"a":2}]}}""", "FunctionParameter.list[1].a" },
        { "ExecuteCloudScript", """{"FunctionName":"SpendDravels","FunctionParameter":"{\"amount\":1,\"amount\":5}"}""", "FunctionParameter.amount" },
        { "UpdateUserData", """{"Data":{"k":"1","k":"2"}}""", "Data.k" },
        { "UpdateUserData", """{"Data":{""" + Members(40) + ""","k0":"again"}}""", "Data.k0" },
        { "UpdateUserData", """{"Data":{""" + Members(40) + ""","k39":"again"}}""", "Data.k39" },
        { "UpdateUserData", """{"Data":{"k":"1"},"Other":{""" + Members(40) + """},"Data":{}}""", "Data" },
    };

    // An object of many members: "k0":"v" to "k{count - 1}":"v".
    private static string Members(int count) => string.Join(',', Enumerable.Range(0, count).Select(i => $"\"k{i}\":\"v\""));

    [Theory]
    [MemberData(nameof(Repeated))]
    public void A_member_given_twice_at_any_depth_is_refused_as_invalid_and_nothing_is_done(string call, string body, string member)
    {
        using var backend = NewBackend();
        var ticket = Login(backend, "player");
        var player = backend.FindPlayerByCustomId("player")!;
        // Ten is set before the call so that a balance changed by the call would differ from it.
        backend.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, 10, out _);

        var answer = backend.Handle(call, ticket, Encoding.UTF8.GetBytes(body));

        var envelope = JsonNode.Parse(answer.Body.Span)!;
        Assert.Equal(400, answer.StatusCode);
        Assert.Equal("InvalidParams", (string?)envelope["error"]);
        // The path is one flat key of errorDetails, dots and brackets included, and not a walk
        // through nested objects: "Data.k" is looked up as it stands.
        Assert.Equal(member + " is given more than once", (string?)envelope["errorDetails"]![member]![0]);
        // The login rows offer this account with CreateAccount set, the script rows name amounts
        // to spend and the UpdateUserData rows carry data, so the last three checks each watch for
        // the effect of one group of rows.
        Assert.Null(backend.FindPlayerByCustomId("twice"));
        Assert.Equal(10, backend.GetBalance(player, ServiceFunctions.CreditsCurrency));
        Assert.Empty(Call(backend, "GetUserData", ticket, new JsonObject()).Answer["data"]!["Data"]!.AsObject());
    }

    /// <summary>
    /// Names are compared with case kept, so k and K are two members, and only within one object.
    /// The text in the fifth row looks like a repeat but does not parse as JSON, so it is let
    /// through. In the last row k0 to k39 occur three times over, in a, in b and beside them, which
    /// a check that shared one set of names between nested objects would take for repeats.
    /// </summary>
    public static TheoryData<string, string> Distinct => new()
    {
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"a","Value":1},{"StatisticName":"b","Value":2}]}""" },
        { "UpdateUserData", """{"Data":{"k":"1","K":"2"}}""" },
        { "ExecuteCloudScript", """{"FunctionName":"GetWallet","FunctionParameter":{"a":{"a":{"a":1}},"b":[{"a":1},{"a":2}]}}""" },
        { "ExecuteCloudScript", Wallet },
        { "ExecuteCloudScript", """{"FunctionName":"GetWallet","FunctionParameter":"not {\"a\":1,\"a\":2} JSON"}""" },
        { "ExecuteCloudScript", """{"FunctionName":"GetWallet","FunctionParameter":{"a":{""" + Members(40) + """},"b":{""" + Members(40) + """},""" + Members(40) + "}}" },
    };

    [Theory]
    [MemberData(nameof(Distinct))]
    public void The_same_name_in_objects_of_its_own_or_in_another_case_is_no_repeat(string call, string body)
    {
        using var backend = NewBackend();
        var ticket = Login(backend, "player");

        var answer = backend.Handle(call, ticket, Encoding.UTF8.GetBytes(body));

        // The body of the answer serves as the failure message, so a failing row shows what the
        // backend objected to.
        Assert.True(answer.StatusCode == 200, Encoding.UTF8.GetString(answer.Body.Span));
    }

    /// <summary>
    /// The title id matches the one in the login bodies. Clients may post statistics, as otherwise
    /// the UpdatePlayerStatistics row would be refused for that reason and say nothing about
    /// repeats.
    /// </summary>
    private static LocalBackend NewBackend()
    {
        var options = new LocalBackendOptions { TitleId = "T3ST", TitleSettings = new TitleSettings { AllowClientToPostPlayerStatistics = true } };
        options.FunctionSets.Add(new RewardsFunctions());
        return new LocalBackend(options);
    }
}
