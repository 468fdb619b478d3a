using System.Text.Json.Nodes;
using Backend.Local;
using Backend.Rewards;

namespace Backend.Tests.Rewards;

/// A request id names one paying call: whatever it was answered, paid or refused, a retry under it
/// is answered the same for a day, however many calls come after it. Ids an earlier version kept
/// in the player's records still count.
public sealed class RequestIdTests
{
    /// A paying call under a request id, one its player cannot be paid yet (and its code), and how a
    /// newer call of the same function is made.
    private sealed record Function(Func<string, object> Call, Func<string, object> Refused, int RefusedCode,
        Func<RewardsRig, int, Task> Newer, int NewerCalls);

    private static readonly Dictionary<string, Function> Functions = new()
    {
        ["SpendDravels"] = new(id => new { amount = 4, requestId = id }, id => new { amount = 20, requestId = id }, 402,
            (rig, i) => Paid(rig.Call("SpendDravels", new { amount = 1, requestId = $"newer-{i}" })), 100),
        ["RollSlotMachine"] = new(id => new { bet = 4, requestId = id }, id => new { bet = 20, requestId = id }, 402,
            (rig, i) => Paid(rig.Call("RollSlotMachine", new { bet = 1, requestId = $"newer-{i}" })), 100),
        // Three enrolments an hour: as many newer ones as most of a day allows, more than a list of the last 32 held.
        ["EnrollInstantLottery"] = new(id => new { id = "test", requestId = id }, id => new { id = "test3", requestId = id }, 403,
            async (rig, i) =>
            {
                if (i % 3 == 2) rig.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(1));
                await Paid(rig.Call("EnrollInstantLottery", new { id = "test", requestId = $"newer-{i}" }));
            }, 60),
    };

    public static TheoryData<string> Names => new(Functions.Keys);

    [Theory, MemberData(nameof(Names))]
    public async Task A_paid_id_is_answered_again_after_many_newer_calls_and_pays_nothing_more(string name)
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(1000);
        var function = Functions[name];
        var first = await rig.Call(name, function.Call("first"));
        Assert.Equal(200, (int)first["code"]!);

        for (var i = 0; i < function.NewerCalls; i++) await function.Newer(rig, i);
        var balance = rig.Balance;
        var retry = await rig.Call(name, function.Call("first"));

        Assert.Equal(200, (int)retry["code"]!);
        Assert.True((bool)retry["replay"]!);
        Assert.Equal((int?)first["reward"], (int?)retry["reward"]);
        Assert.Equal(balance, rig.Balance);
    }

    [Theory, MemberData(nameof(Names))]
    public async Task A_refused_id_gets_the_same_refusal_once_the_call_could_be_paid(string name)
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(10);
        var function = Functions[name];
        var refused = await rig.Call(name, function.Refused("r"));
        Assert.Equal(function.RefusedCode, (int)refused["code"]!);

        // Funds for the spend and the bet; three enrolments open the locked lottery.
        rig.Give(100);
        for (var i = 0; i < 3; i++) await Paid(rig.Call("EnrollInstantLottery", "test"));
        var balance = rig.Balance;
        var retry = await rig.Call(name, function.Refused("r"));

        Assert.Equal(function.RefusedCode, (int)retry["code"]!);
        Assert.Equal((string?)refused["error"], (string?)retry["error"]);
        Assert.Equal(balance, rig.Balance);
        // A new id is judged on what stands now.
        await Paid(rig.Call(name, function.Refused("new")));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public async Task An_id_is_kept_a_whole_day_and_then_forgotten(int millisecondsPastTheDay, bool replayed)
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(10);
        await Paid(rig.Call("SpendDravels", new { amount = 4, requestId = "r" }));

        rig.Advance(Retention.RequestIdsKept + TimeSpan.FromMilliseconds(millisecondsPastTheDay));
        var retry = await rig.Call("SpendDravels", new { amount = 4, requestId = "r" });

        Assert.Equal((200, replayed), ((int)retry["code"]!, (bool)retry["replay"]!));
        Assert.Equal(replayed ? 6 : 2, rig.Balance);
    }

    [Fact]
    public async Task Ids_past_their_day_are_deleted_a_few_at_a_time_oldest_first_as_new_ones_come()
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(100);
        for (var i = 0; i < 20; i++)
        {
            await Paid(rig.Call("SpendDravels", new { amount = 1, requestId = $"old-{i:D2}" }));
            rig.Advance(TimeSpan.FromMilliseconds(1));
        }
        rig.Advance(Retention.RequestIdsKept);

        await Paid(rig.Call("SpendDravels", new { amount = 1, requestId = "new-1" }));
        Assert.Equal(["new-1", "old-16", "old-17", "old-18", "old-19"], KeptIds(rig));
        await Paid(rig.Call("SpendDravels", new { amount = 1, requestId = "new-2" }));
        Assert.Equal(["new-1", "new-2"], KeptIds(rig));
    }

    private static List<string> KeptIds(RewardsRig rig) =>
        rig.Backend.Store.Read(db => db.Query("SELECT request_id FROM request_answers ORDER BY request_id", r => r.GetString(0)));

    /// The record an earlier version kept the player's paid ids in, and a retry of one of them.
    public static TheoryData<string, string, string, object> OldRecords => new()
    {
        { PlayerRecords.PaidSpendsKey, """{"paid":[{"requestId":"old","stake":4,"reward":0,"multiplier":0}]}""",
            "SpendDravels", new { amount = 4, requestId = "old" } },
        { PlayerRecords.PaidRollsKey, """{"paid":[{"requestId":"old","stake":4,"reward":6,"multiplier":1.5}]}""",
            "RollSlotMachine", new { bet = 4, requestId = "old" } },
        { PlayerRecords.InstantLotteriesKey,
            """{"lotteries":[{"id":"test","attemptsMade":1,"unlockTimestamp":0,"conditionCounter":0}],"paid":[{"requestId":"old","lottery":"test","reward":25,"affected":["test3"]}]}""",
            "EnrollInstantLottery", new { id = "test", requestId = "old" } },
    };

    [Theory, MemberData(nameof(OldRecords))]
    public async Task Ids_kept_by_an_earlier_version_still_count(string key, string record, string name, object retry)
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(10);
        rig.Backend.InTransaction(tx =>
        {
            tx.SetPlayerRecord(rig.Player, key, record);
            return 0;
        });

        for (var i = 0; i < 2; i++)
        {
            var answer = await rig.Call(name, retry);
            Assert.Equal((200, true), ((int)answer["code"]!, (bool)answer["replay"]!));
        }

        Assert.Equal(10, rig.Balance);
    }

    private static async Task Paid(Task<JsonNode> call) => Assert.Equal(200, (int)(await call)["code"]!);
}
