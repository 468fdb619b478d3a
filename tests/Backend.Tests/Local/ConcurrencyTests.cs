/*
 * Sends many cloud function calls at once for one player and checks that no balance change or
 * record update is lost, and that an exception inside a transaction undoes what it changed. Each
 * test registers its own handler and logs in before calling it through CloudFunctionTests.Execute.
 */
using System.Text.Json.Nodes;
using Backend.Local;

namespace Backend.Tests.Local;

public sealed class ConcurrencyTests
{
    private const string Currency = ServiceFunctions.CreditsCurrency;

    [Theory, MemberData(nameof(Rig.Transports), MemberType = typeof(Rig))]
    public async Task ConcurrentBalanceChanges_LoseNoUpdateAndNeverOverdraw(string transport)
    {
        await using var rig = await Rig.Create(transport);
        rig.Backend.Functions.Register("Change", (_, arg, context) => new JsonObject
        {
            ["ok"] = context.TryChangeBalance(Currency, (int)arg!["delta"]!, out var balance),
            ["balance"] = balance,
        });
        var player = (await rig.Login("p")).PlayFabId!;

        var credits = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Change(rig, 1)));
        Assert.All(credits, ok => Assert.True(ok));
        Assert.Equal(200, rig.Backend.GetBalance(player, Currency));

        // 300 spends of 1 meet a balance of 200, so exactly 200 succeed, 100 are refused and the
        // balance ends at 0, not at -100.
        var spends = await Task.WhenAll(Enumerable.Range(0, 300).Select(_ => Change(rig, -1)));
        Assert.Equal(200, spends.Count(ok => ok));
        Assert.Equal(0, rig.Backend.GetBalance(player, Currency));
    }

    [Fact]
    public async Task ReadModifyWriteInOneTransaction_LosesNoUpdate()
    {
        await using var rig = await Rig.Create();
        rig.Backend.Functions.Register("Count", (player, _, context) => context.Transaction(tx =>
        {
            // Reading and writing share one transaction; apart, two calls could read the same
            // count and one increment would be lost. A missing record counts as 0, so the first
            // answer is 1.
            var count = int.Parse(tx.GetPlayerRecord(player, "count") ?? "0") + 1;
            tx.SetPlayerRecord(player, "count", count.ToString());
            return JsonValue.Create(count);
        }));
        await rig.Login("p");

        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => CloudFunctionTests.Execute(rig, "Count", null)));

        // The answers are sorted because calls may finish in any order. A lost update would show
        // as a number that appears twice.
        Assert.Equal(Enumerable.Range(1, 200), answers.Select(a => (int)a.FunctionResult!).Order());
    }

    [Fact]
    public async Task FailedTransaction_ChangesNothing()
    {
        await using var rig = await Rig.Create();
        rig.Backend.Functions.Register("PayThenFail", (player, arg, context) => context.Transaction(tx =>
        {
            tx.TryChangeBalance(player, Currency, 10, out _);
            // It throws only once the credit of 10 is visible inside the transaction, so the 0
            // checked below comes from undoing a change that did take place.
            return (JsonNode?)(tx.GetBalance(player, Currency) > 0 ? throw new InvalidOperationException("no") : null);
        }));
        var player = (await rig.Login("p")).PlayFabId!;

        var result = await CloudFunctionTests.Execute(rig, "PayThenFail", null);

        Assert.Equal("JavascriptException", result.Error!.Error);
        Assert.Equal(0, rig.Backend.GetBalance(player, Currency));
    }

    /// <summary>
    /// The member name delta must match the arg["delta"] that the "Change" handler reads.
    /// </summary>
    private static async Task<bool> Change(Rig rig, int delta) =>
        (bool)(await CloudFunctionTests.Execute(rig, "Change", new { delta })).FunctionResult!["ok"]!;
}
