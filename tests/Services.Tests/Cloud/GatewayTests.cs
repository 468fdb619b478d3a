/*
 * Checks what a cloud function call through the gateway answers: a result code, and a reply read
 * from the function's JSON. Each test builds a CloudRig, starts the gateway, and wraps the
 * returned promise in Settled to see its outcome. Answers arrive while the rig steps frames, so
 * tests step until the call is done, except where the answer has to be there at once. The
 * functions called are registered on the local backend by TestFunctions or scripted for one case.
 */
using System.Text.Json.Nodes;
using Backend.Local;
using Engine;
using Platform.Backend.Transport;
using Ulvenca.Core;

namespace Services.Tests.Cloud;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which matters because the rigs work on
/// static state such as the engine's clock.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class GatewayTests
{
    [Serializable]
    public sealed class Reply
    {
        /// <summary>
        /// The initial 7 shows whether a field was read: an empty object leaves it at 7, while the
        /// echoed argument sets it to 200.
        /// </summary>
        public int code = 7;
        public string? text;
    }

    private sealed class TestFunctions : ICloudFunctionSet
    {
        public void Register(CloudFunctionRegistry registry)
        {
            // Echo returns a copy, since a JsonNode can have just one parent and the argument may
            // already sit in the request's tree.
            registry.Register("Echo", (_, argument, _) => argument?.DeepClone());
            registry.Register("ReturnsNull", (_, _, _) => null);
            registry.Register("ReturnsEmpty", (_, _, _) => new JsonObject());
            registry.Register("ReturnsText", (_, _, _) => JsonValue.Create("not a record"));
            registry.Register("ReturnsArray", (_, _, _) => new JsonArray(1, 2));
            registry.Register("Throws", (_, _, _) => throw new InvalidOperationException("boom"));
        }
    }

    /// Function, injected fault ("" = none, "scripted:{data}" = a canned answer) -> code, the
    /// response's JSON (empty = the default), whether the device is still connected.
    [Theory]
    [InlineData("Echo", "", CloudScriptResponseCode.OK, "{\"code\":200,\"text\":\"hi\"}", true)]
    [InlineData("ReturnsEmpty", "", CloudScriptResponseCode.OK, "{\"code\":7,\"text\":\"\"}", true)]
    [InlineData("ReturnsNull", "", CloudScriptResponseCode.EmptyResponse, "", true)]
    [InlineData("NoSuchFunction", "", CloudScriptResponseCode.CloudFunctionNotFound, "", true)]
    [InlineData("Throws", "", CloudScriptResponseCode.ScriptException, "", true)]
    [InlineData("Other", "scripted:{\"FunctionName\":\"Other\",\"Error\":{\"Error\":\"CloudScriptAPIRequestCountExceeded\"}}",
        CloudScriptResponseCode.BadRequest, "", true)]
    [InlineData("ReturnsText", "", CloudScriptResponseCode.InvalidJson, "", true)]
    [InlineData("ReturnsArray", "", CloudScriptResponseCode.InvalidJson, "", true)]
    [InlineData("Echo", nameof(TransportFault.ServerError), CloudScriptResponseCode.NoInternet, "", false)]
    [InlineData("Echo", nameof(TransportFault.Timeout), CloudScriptResponseCode.NoInternet, "", true)]
    [InlineData("Echo", nameof(TransportFault.MalformedAnswer), CloudScriptResponseCode.BadRequest, "", true)]
    [InlineData("Echo", "expired", CloudScriptResponseCode.OK, "{\"code\":200,\"text\":\"hi\"}", true)]
    [InlineData("Echo", "forged", CloudScriptResponseCode.NotLoggedIn, "", false)]
    public void Every_outcome_maps_to_its_code(string function, string fault, CloudScriptResponseCode code, string response, bool connected)
    {
        using var rig = new CloudRig(options: o =>
        {
            o.FunctionSets.Add(new TestFunctions());
            // Ten minutes is what the "expired" case steps over by moving the clock eleven minutes
            // ahead.
            o.SessionLifetime = TimeSpan.FromMinutes(10);
        });
        var auth = rig.LoggedIn();
        var gateway = rig.StartGateway();
        // The fault is set up after the login, so it meets the function call and not the login
        // before it. The special words are tested first because Enum.Parse would throw on them;
        // what is left must name a TransportFault.
        if (fault.StartsWith("scripted:")) rig.Scripted.Answer(function, fault["scripted:".Length..]);
        else if (fault == "expired") rig.Clock.Now += TimeSpan.FromMinutes(11);
        else if (fault == "forged") rig.Spy.ForgedTicket = "forged-ticket";
        else if (fault.Length > 0) rig.Transport.InjectFault(Enum.Parse<TransportFault>(fault), function);

        // The anonymous object has the field names of Reply, so Echo's answer reads back as code
        // 200 and text "hi".
        var call = new Settled<(Reply result, CloudScriptResponseCode code)>(
            gateway.ExecuteCloudScript<Reply>(function, new { code = 200, text = "hi" }, false, false));
        rig.StepUntil(() => call.Done);

        Assert.Null(call.Error);
        Assert.Equal(code, call.Value.code);
        // A missing reply is compared as "". For ReturnsEmpty the reply exists with its defaults,
        // and its null text is written as "", which gives {"code":7,"text":""}.
        Assert.Equal(response, call.Value.result == null ? "" : JsonRecords.ToJson(call.Value.result));
        // A lost network turns the connection flag off, a time-out alone does not; an expired session
        // is made again for the call, a refused one is left off.
        Assert.Equal(connected, auth.Connected.Value);
        // Only an answer that does not read as the reply is logged as an exception.
        Assert.Equal(code == CloudScriptResponseCode.InvalidJson, rig.Log.Entries.Any(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void Before_any_login_the_call_answers_NotLoggedIn_at_once_and_sends_nothing()
    {
        using var rig = new CloudRig();
        var gateway = rig.StartGateway();

        var call = new Settled<(Reply result, CloudScriptResponseCode code)>(gateway.ExecuteCloudScript<Reply>("Echo", null, false, false));

        // No frame has been stepped, so the promise must have settled inside the call itself.
        Assert.True(call.Done);
        Assert.Equal(CloudScriptResponseCode.NotLoggedIn, call.Value.code);
        Assert.Null(call.Value.result);
        Assert.Empty(rig.Transport.SentCalls);
    }

    [Fact]
    public void Flags_reach_the_backend_and_a_pair_record_reads()
    {
        using var rig = new CloudRig(options: o => o.FunctionSets.Add(new TestFunctions()));
        var auth = rig.LoggedIn();
        var gateway = rig.StartGateway();

        // Tuple element names do not exist at run time, so the JSON has to use the real field
        // names Item1 and Item2.
        var call = new Settled<((int Item1, string Item2) result, CloudScriptResponseCode code)>(
            gateway.ExecuteCloudScript<(int, string)>("Echo", new { Item1 = 3, Item2 = "x" }, true, true));
        rig.StepUntil(() => call.Done);

        Assert.Equal(CloudScriptResponseCode.OK, call.Value.code);
        Assert.Equal((3, "x"), call.Value.result);
        var player = rig.Backend.FindPlayerByCustomId(rig.DeviceId)!;
        // The two true flags of the call are seen through this event, which the backend keeps for
        // the player.
        Assert.Contains(rig.Backend.GetPlayerEvents(player), e => e.Name == "player_executed_cloudscript");
        Assert.True(auth.Connected.Value);
    }
}
