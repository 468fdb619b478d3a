/*
 * Runs cloud functions for a logged-in player and checks what the handler receives, what comes
 * back for a value, a null, an unknown name or an exception, and which player events a call leaves
 * behind. Each test that calls a function creates a rig, logs in through its client and then goes
 * through Execute, so the handler acts for the player of that login. Handlers are either
 * registered on rig.Backend.Functions by the test or come from a function set put into the options
 * before the rig is created. ConcurrencyTests uses Execute as well, so a change to it reaches
 * those tests too.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using Wire;
using Wire.Models;

namespace Backend.Tests.Local;

public sealed class CloudFunctionTests
{
    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task GetWallet_AnswersTheBalanceAndTheConfiguredCountry(string transport)
    {
        await using var rig = await Rig.Create(transport, new LocalBackendOptions { Country = "DE" });
        var player = (await rig.Login("p")).PlayFabId!;
        // The credits are booked on the backend itself, not through the client, so the 42 in the
        // answer shows that GetWallet reads the balance the backend holds.
        Assert.True(rig.Backend.TryChangeBalance(player, ServiceFunctions.CreditsCurrency, 42, out _));

        var result = await Execute(rig, "GetWallet", new JsonObject());

        Assert.Null(result.Error);
        var wallet = result.FunctionResult!.AsObject();
        // The exact version is not fixed here, so it is only checked to be positive and then
        // removed. What remains can be compared as exact JSON text, member order included.
        Assert.True((long)wallet["version"]! > 0);
        wallet.Remove("version");
        Assert.Equal("""{"rubyCredits":42,"country":"DE"}""", wallet.ToJsonString());
        Assert.Equal("GetWallet", result.FunctionName);
    }

    /// <summary>
    /// The messages are patterns because the eight hex digits of the failure are not known
    /// beforehand. The anchors at both ends also prove that the exception's own text, "broken on
    /// purpose", is not passed on to the caller.
    /// </summary>
    [Theory]
    [InlineData("NoSuchFunction", "CloudScriptNotFound", "^No function named NoSuchFunction was found to execute$")]
    [InlineData("Throws", "JavascriptException", @"^The cloud function failed \(failure [0-9A-F]{8}\)$")]
    public async Task UnknownOrThrowingFunction_AnswersAnExecutionError(string function, string error, string message)
    {
        await using var rig = await Rig.Create();
        rig.Backend.Functions.Register("Throws", (_, _, _) => throw new InvalidOperationException("broken on purpose"));
        await rig.Login("p");

        // A failed function is still an answered call: Execute goes through Rig.Ok, and the
        // failure is read from result.Error.
        var result = await Execute(rig, function, null);

        Assert.Equal(error, result.Error!.Error);
        Assert.Matches(message, result.Error.Message);
        Assert.Null(result.FunctionResult);
    }

    /// <summary>
    /// Each row pairs what the client sends with the JSON text the handler must see. A string that
    /// holds JSON stays a string: {"amount":3} arrives quoted and escaped, not as an object.
    /// </summary>
    public static TheoryData<object?, string> Arguments => new()
    {
        { new Bet { bet = 5 }, """{"bet":5}""" },
        { """{"amount":3}""", "\"{\\\"amount\\\":3}\"" },
        { 17, "17" },
        { null, "null" },
    };

    [Theory, MemberData(nameof(Arguments))]
    public async Task Argument_ReachesTheHandlerAsSentAndTheCallerIsKnown(object? argument, string seen)
    {
        await using var rig = await Rig.Create();
        // Echo answers "mismatch" when its player parameter and context.PlayerId differ, so the
        // one comparison with the login's id below covers both.
        rig.Backend.Functions.Register("Echo", (player, arg, context) => new JsonObject
        {
            ["argument"] = arg?.ToJsonString(BackendJson.Options) ?? "null",
            ["player"] = player == context.PlayerId ? player : "mismatch",
        });
        var player = (await rig.Login("p")).PlayFabId;

        var result = await Execute(rig, "Echo", argument);

        Assert.Equal(seen, (string?)result.FunctionResult!["argument"]);
        Assert.Equal(player, (string?)result.FunctionResult["player"]);
    }

    [Fact]
    public async Task FunctionReturningNothing_AnswersNeitherResultNorError()
    {
        await using var rig = await Rig.Create();
        // A null return counts as a successful run, so a caller has to look at Error, not at a
        // missing FunctionResult, to notice a failure.
        rig.Backend.Functions.Register("Nothing", (_, _, _) => null);
        await rig.Login("p");
        var result = await Execute(rig, "Nothing", null);
        Assert.Null(result.FunctionResult);
        Assert.Null(result.Error);
    }

    [Fact]
    public async Task Reports_AreRecordedUnderTheCallerWithStreamEventsWhenAsked()
    {
        await using var rig = await Rig.Create();
        var player = (await rig.Login("p")).PlayFabId!;

        // The userId names another player on purpose: the event must be filed under the caller,
        // while its body keeps the id as sent.
        await Execute(rig, "ReportRewardedAd", new JsonObject { ["userId"] = "someone-else", ["placement"] = "shop", ["advertisementId"] = "ad" },
            streamEvent: true);
        var referrer = await Execute(rig, "ReportInstallReferrer", new JsonObject { ["referrer"] = "utm_source=x" }, streamEvent: false);
        // Without a referrer the function answers code 400 inside an ordinary result; the call
        // itself still succeeds.
        var empty = await Execute(rig, "ReportInstallReferrer", new JsonObject(), streamEvent: false);

        Assert.Equal("""{"code":200}""", referrer.FunctionResult!.ToJsonString());
        Assert.Equal("""{"code":400}""", empty.FunctionResult!.ToJsonString());
        // Three calls leave three events, in this order: the first its report and then the
        // execution event, the second only its report because streamEvent is false, and the empty
        // one nothing.
        Assert.Equal(
            [
                ("ReportRewardedAd", """{"userId":"someone-else","placement":"shop","advertisementId":"ad"}"""),
                ("player_executed_cloudscript", """{"FunctionName":"ReportRewardedAd","Error":null}"""),
                ("ReportInstallReferrer", """{"referrer":"utm_source=x"}"""),
            ],
            rig.Backend.GetPlayerEvents(player).Select(e => (e.Name, e.Body)));
    }

    [Fact]
    public async Task FunctionNames_AreRegisteredOnceFromSetsInTheOptions()
    {
        var options = new LocalBackendOptions();
        // The set has to be in the options before Rig.Create, which takes them; "Extra" is then
        // registered beside the built-in GetWallet.
        options.FunctionSets.Add(new OneFunction());
        await using var rig = await Rig.Create(options: options);

        Assert.True(rig.Backend.Functions.Contains("Extra"));
        Assert.True(rig.Backend.Functions.Contains("GetWallet"));
        // A second registration under a taken name throws instead of replacing the handler.
        var error = Assert.Throws<InvalidOperationException>(() => rig.Backend.Functions.Register("GetWallet", (_, _, _) => null));
        Assert.Equal("A cloud function named \"GetWallet\" is already registered", error.Message);
    }

    internal static Task<ExecuteCloudScriptResult> Execute(Rig rig, string function, object? argument, bool streamEvent = false) =>
        Rig.Ok<ExecuteCloudScriptResult>((ok, fail) => rig.Client.ExecuteCloudScript(new ExecuteCloudScriptRequest
        {
            FunctionName = function,
            FunctionParameter = argument,
            GeneratePlayStreamEvent = streamEvent,
            RevisionSelection = CloudScriptRevisionOption.Live,
        }, ok, fail));

    public sealed class Bet
    {
        /// <summary>
        /// A public field in lower case: the expected {"bet":5} holds only if fields are serialized
        /// and keep their names.
        /// </summary>
        public int bet;
    }

    private sealed class OneFunction : ICloudFunctionSet
    {
        public void Register(CloudFunctionRegistry registry) => registry.Register("Extra", (_, _, _) => null);
    }
}
