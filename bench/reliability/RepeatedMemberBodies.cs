namespace Bench.Reliability;

/// Bodies that name a member twice, where a proxy that reads the first and the server that reads
/// the last would disagree: another title, another function, another amount, another key. Each
/// must be refused as invalid parameters, and the balance must not move.
internal static class RepeatedMemberBodies
{
    public sealed record Result(int Sent, int Refused, int BalanceBefore, int BalanceAfter);

    public static async Task<Result> Run(Uri server, string customId)
    {
        using var wire = new Wire(server);
        if (!await wire.Login(customId)) throw new InvalidOperationException("no login");
        (string Call, string Body)[] bodies =
        [
            ("LoginWithCustomID", $$"""{"TitleId":"WRONG","TitleId":"{{Wire.TitleId}}","CustomId":"repeated-title","CreateAccount":true}"""),
            ("LoginWithCustomID", $$"""{"TitleId":"{{Wire.TitleId}}","CustomId":"{{customId}}","CustomId":"repeated-id","CreateAccount":true}"""),
            ("ExecuteCloudScript", """{"FunctionName":"GetWallet","FunctionName":"SpendDravels","FunctionParameter":{"amount":7}}"""),
            ("ExecuteCloudScript", """{"FunctionName":"SpendDravels","FunctionParameter":{"amount":1,"amount":7}}"""),
            ("ExecuteCloudScript", """{"FunctionName":"SpendDravels","FunctionParameter":"{\"amount\":1,\"amount\":7}"}"""),
            ("UpdateUserData", """{"Data":{"save_data":"a","save_data":"b"}}"""),
        ];
        var before = Balance(await wire.Function("GetWallet", new System.Text.Json.Nodes.JsonObject()));
        var refused = 0;
        foreach (var (call, body) in bodies)
        {
            var (status, envelope) = await wire.Post(call, body);
            if (status == 400 && (int?)envelope?["errorCode"] == 1000) refused++;
            else Console.WriteLine($"  not refused: {status} {call} {body}");
        }
        var after = Balance(await wire.Function("GetWallet", new System.Text.Json.Nodes.JsonObject()));
        return new Result(bodies.Length, refused, before, after);
    }

    private static int Balance(System.Text.Json.Nodes.JsonNode? wallet) => (int?)wallet?["rubyCredits"] ?? -1;
}
