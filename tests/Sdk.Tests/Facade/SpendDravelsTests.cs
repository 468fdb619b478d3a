/*
 * Drives Velmoranth.SpendDravels against doubles of the script gateway and the wallet, then checks
 * the result, the balance shown and the requests sent. The constructor starts the SDK with 100 on
 * display; a test then sets what the backend holds and lines up its answers before it spends. The
 * wallet double keeps two ways of changing the balance apart: Forced lists values taken from an
 * answer, Refreshes counts reads from the backend.
 */
using Ulvenca.Core;
using VelmoranthSDK;

namespace Sdk.Tests.Facade;

/// <summary>
/// The facade under test is static, so test classes that share this collection must not run side by
/// side.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class SpendDravelsTests : IDisposable
{
    private readonly SdkDoublesRig _sdk = new();

    public SpendDravelsTests()
    {
        _sdk.UseAll().Started();
        // With 100 on display a spend of 30 is covered and one of 130 is not, which decides below
        // whether a refusal is surprising.
        _sdk.Wallet.Set(100);
    }

    public void Dispose() => _sdk.Dispose();

    /// The backend holds 70 (it spent, or another device did): without a readable answer, or with a
    /// refusal of what the balance shown covers, the balance is read again.
    [Theory]
    [InlineData(CloudScriptResponseCode.OK, """{"code":200,"wallet":{"rubyCredits":70,"country":"US"}}""", 30, true, 70, 0)]
    [InlineData(CloudScriptResponseCode.OK, """{"code":402}""", 30, false, 70, 1)]
    [InlineData(CloudScriptResponseCode.OK, """{"code":400,"wallet":{"rubyCredits":0,"country":"US"}}""", 30, false, 70, 1)]
    [InlineData(CloudScriptResponseCode.OK, """{"code":402}""", 130, false, 100, 0)]
    [InlineData(CloudScriptResponseCode.NoInternet, null, 30, false, 70, 1)]
    [InlineData(CloudScriptResponseCode.ScriptException, null, 30, false, 70, 1)]
    [InlineData(CloudScriptResponseCode.BadRequest, null, 30, false, 70, 1)]
    [InlineData(CloudScriptResponseCode.NotLoggedIn, null, 30, false, 100, 0)]
    public void The_balance_changes_only_as_a_successful_answer_says_or_as_the_backend_holds_it_after_no_answer(
        CloudScriptResponseCode code, string? answer, int amount, bool spent, int balance, int refreshes)
    {
        // The backend's 70 differs from the 100 on display, so a final 70 means the balance was
        // updated and a final 100 means it was left alone.
        _sdk.Wallet.ServerBalance = 70;
        // A null answer makes the gateway fail with the row's code; with an answer text the code
        // column goes unused.
        if (answer == null) _sdk.Scripts.Fail("SpendDravels", code);
        else _sdk.Scripts.Answer("SpendDravels", answer);
        // Starts as null so that a promise that never settles matches neither true nor false.
        bool? result = null;

        Velmoranth.SpendDravels(amount).Done(r => result = r);

        Assert.Equal(spent, result);
        Assert.Equal(balance, Velmoranth.Dravels.Value);
        // This separates rows that both end at 70: the 200 answer brings the balance itself (0
        // reads), while a 402 for 30 contradicts the 100 shown and costs one read. A 402 for 130
        // agrees with it, so nothing is read.
        Assert.Equal(refreshes, _sdk.Wallet.Refreshes);
    }

    [Fact]
    public void The_request_is_json_text_with_a_stream_event_on_the_live_revision()
    {
        _sdk.Scripts.Answer("SpendDravels", """{"code":200,"wallet":{"rubyCredits":95,"country":"US"}}""");

        Velmoranth.SpendDravels(5);

        var call = Assert.Single(_sdk.Scripts.Calls);
        Assert.Equal(("SpendDravels", true, false), (call.Method, call.LogStreamEvent, call.ExecuteLatestRevision));
        // Args must already be serialized text, not an object. The pattern is anchored at both
        // ends, so an extra field or another field order fails too.
        Assert.Matches("""^\{"amount":5,"requestId":"[0-9a-f]{32}"\}$""", Assert.IsType<string>(call.Args));
    }

    /// However the answer was lost, the spend is asked for once more under its own request id, so
    /// the backend answers what it did with it instead of spending again.
    [Theory]
    [InlineData(CloudScriptResponseCode.NoInternet, true)]
    [InlineData(CloudScriptResponseCode.BadRequest, true)]
    [InlineData(CloudScriptResponseCode.ScriptException, true)]
    [InlineData(CloudScriptResponseCode.InvalidJson, true)]
    [InlineData(CloudScriptResponseCode.EmptyResponse, true)]
    [InlineData(CloudScriptResponseCode.NotLoggedIn, false)]
    public void A_spend_whose_answer_was_lost_is_asked_for_again_with_its_request_id(CloudScriptResponseCode lost, bool askedAgain)
    {
        _sdk.Wallet.ServerBalance = 70;
        // The failure is consumed first and the replayed answer second; for NotLoggedIn the first
        // spend never gets to the second one.
        _sdk.Scripts.Fail("SpendDravels", lost)
            .Answer("SpendDravels", """{"code":200,"wallet":{"rubyCredits":70,"country":"US"},"replay":true}""");
        bool? result = null;

        Velmoranth.SpendDravels(30).Done(r => result = r);

        // The flag doubles as the expected result: a repeated request succeeds with the replayed
        // answer, and one that is not repeated reports false.
        Assert.Equal(askedAgain, result);
        var sent = _sdk.Scripts.Calls.Select(c => (string)c.Args!).ToList();
        Assert.Equal(askedAgain ? 2 : 1, sent.Count);
        // Compares the whole argument text, so both amount and request id must be the same in the
        // two attempts.
        Assert.Single(sent.Distinct());
        // A replayed answer still carries the wallet, so its 70 is applied directly and no extra
        // read is needed.
        Assert.Equal(askedAgain ? [70] : [], _sdk.Wallet.Forced);
        Assert.Equal(0, _sdk.Wallet.Refreshes);

        // The next spend is one of its own.
        _sdk.Scripts.Calls.Clear();
        _sdk.Scripts.Answer("SpendDravels", """{"code":200,"wallet":{"rubyCredits":40,"country":"US"}}""");
        Velmoranth.SpendDravels(30);
        // The amount is 30 again, so the texts can differ only by the request id.
        Assert.NotEqual(sent[0], (string)Assert.Single(_sdk.Scripts.Calls).Args!);
    }

    [Fact]
    public void A_successful_answer_without_a_wallet_reads_the_balance_from_the_backend_instead_of_zeroing_it()
    {
        _sdk.Wallet.ServerBalance = 70;
        _sdk.Scripts.Answer("SpendDravels", """{"code":200}""");
        var result = false;

        Velmoranth.SpendDravels(30).Done(r => result = r);

        Assert.True(result);
        // No wallet in the answer means nothing to apply, so the 70 below can come only from the
        // single read of the backend.
        Assert.Empty(_sdk.Wallet.Forced);
        Assert.Equal(1, _sdk.Wallet.Refreshes);
        Assert.Equal(70, Velmoranth.Dravels.Value);
    }
}
