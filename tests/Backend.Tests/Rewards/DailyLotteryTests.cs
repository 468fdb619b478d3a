/*
 * Follows daily lottery tickets from registration to payout. Tickets are registered before the
 * raffle time, the test moves the rig's clock to it, and the claim then returns the draw, the
 * result of each ticket and the state for the next raffle. The draw is random, so one test works
 * out the expected reward from the numbers drawn, and another sets a lottery so small that every
 * draw pays the same.
 */
using System.Text.Json.Nodes;

namespace Backend.Tests.Rewards;

public sealed class DailyLotteryTests
{
    private static readonly TimeSpan Day = TimeSpan.FromDays(1);

    /// <summary>
    /// In turn: too few numbers, too many, one above 55, one below 1, a number used twice, no
    /// numbers, and an array where an object belongs. All get the same error text.
    /// </summary>
    public static TheoryData<string> BadTickets =>
    [
        """{"id":0,"numbers":[1,2,3]}""",
        """{"id":0,"numbers":[1,2,3,4,5]}""",
        """{"id":0,"numbers":[1,2,3,56]}""",
        """{"id":0,"numbers":[0,1,2,3]}""",
        """{"id":0,"numbers":[7,7,8,9]}""",
        """{"id":0}""",
        "[1,2,3,4]",
    ];

    [Theory, MemberData(nameof(BadTickets))]
    public async Task Ticket_WithWrongNumbersIsRefusedAndNotKept(string ticket)
    {
        await using var rig = await RewardsRig.Create();

        var answer = await rig.Call("RegisterDailyLottery", JsonNode.Parse(ticket));

        Assert.Equal(400, (int)answer["code"]!);
        Assert.Equal("A ticket needs 4 different numbers from 1 to 55", (string?)answer["error"]);
        Assert.Empty((await rig.Call("GetDailyLotteryData"))["tickets"]!.AsArray());
    }

    [Fact]
    public async Task Raffle_IsDrawnOnceForEveryoneAndEachClaimPaysOnce()
    {
        await using var rig = await RewardsRig.Create();
        var other = await rig.OtherPlayer("other");
        // Raffles fall on day boundaries in Unix time, so a full day from now is right only while
        // the rig's clock starts on such a boundary.
        var raffleTime = rig.Now + 86400;
        // Five tickets fill the player's limit and a sixth is refused. All are sent with id 0; the
        // server numbers them 1 to 5.
        for (var i = 0; i < 5; i++) Assert.Equal(200, await Register(rig, 1 + i, 10 + i, 20 + i, 30 + i));
        Assert.Equal(409, await Register(rig, 2, 3, 4, 5));
        Assert.Equal(200, (int)(await RewardsRig.Call(other.Client, "RegisterDailyLottery", Ticket(40, 41, 42, 43)))["code"]!);

        var before = await rig.Call("GetDailyLotteryData");
        Assert.Equal(raffleTime, (long)before["nextRaffleTimestamp"]!);
        Assert.Equal(raffleTime / 86400, (int)before["nextRaffleId"]!);
        Assert.False((bool)before["rewardIsReady"]!);
        Assert.Equal([1, 2, 3, 4, 5], before["tickets"]!.AsArray().Select(t => (int)t!["id"]!));
        Assert.Equal(409, await Claim(rig));

        rig.Advance(Day);
        var ready = await rig.Call("GetDailyLotteryData");
        Assert.True((bool)ready["rewardIsReady"]!);
        // Until the player claims, the state stays at the raffle that is due, and new tickets are
        // refused.
        Assert.Equal(raffleTime, (long)ready["nextRaffleTimestamp"]!);
        Assert.Equal(409, await Register(rig, 1, 2, 3, 4));

        var claim = await rig.Call("ClaimDailyLotteryReward");
        var drawn = claim["raffle"]!["numbers"]!.AsArray().Select(n => (int)n!).ToList();
        Assert.Equal(4, drawn.Distinct().Count(n => n is >= 1 and <= 55));
        var table = new Dictionary<int, int> { [1] = 5, [2] = 20, [3] = 100, [4] = 1000 };
        // A ticket without a hit is not in the table and adds 0. If 1, 10, 40 and 50 were drawn,
        // the ticket 1, 10, 20, 30 would have two hits and add 20.
        var expected = before["tickets"]!.AsArray()
            .Sum(t => table.GetValueOrDefault(t!["numbers"]!.AsArray().Count(n => drawn.Contains((int)n!))));
        Assert.Equal(expected, (int)claim["totalReward"]!);
        Assert.Equal(expected, rig.Balance);
        Assert.Equal(raffleTime + 86400, (long)claim["data"]!["nextRaffleTimestamp"]!);
        Assert.Empty(claim["data"]!["tickets"]!.AsArray());
        Assert.Single(claim["data"]!["raffleHistory"]!.AsArray());

        // The first claim used up the tickets, so there is nothing left to claim: 404, where a
        // claim before the raffle got 409.
        Assert.Equal(404, await Claim(rig));
        Assert.Equal(expected, rig.Balance);
        var otherClaim = await RewardsRig.Call(other.Client, "ClaimDailyLotteryReward");
        // The other player claims later and still gets the same numbers, so the draw is shared and
        // not made per claim.
        Assert.Equal(claim["raffle"]!.ToJsonString(), otherClaim["raffle"]!.ToJsonString());
    }

    [Fact]
    public async Task Claim_PaysEveryTicketByTheTitleTable()
    {
        await using var rig = await RewardsRig.Create();
        // Two of three numbers: whatever the draw, one ticket guesses both and two guess one.
        rig.Backend.SetTitleData("LotteryConfig", """
            {"dailyLottery":{"rewardsPerGuessedNumber":[{"numbersGuessed":1,"reward":5},{"numbersGuessed":2,"reward":20}],
             "numbersToPickAmount":2,"totalNumbersAmount":3}}
            """);
        // These are all the pairs of 1, 2 and 3. If 1 and 2 are drawn, the tickets pay 20, 5 and
        // 5, which makes 30; another draw only changes which ticket gets the 20.
        foreach (var ticket in new[] { (1, 2), (1, 3), (3, 2) })
            Assert.Equal(200, (int)(await rig.Call("RegisterDailyLottery", Ticket(ticket.Item1, ticket.Item2)))["code"]!);
        rig.Advance(Day);

        var claim = await rig.Call("ClaimDailyLotteryReward");

        Assert.Equal(30, (int)claim["totalReward"]!);
        Assert.Equal(30, (int)claim["wallet"]!["rubyCredits"]!);
        Assert.Equal([1, 1, 2], claim["ticketResults"]!.AsArray().Select(r => (int)r!["numbersGuessed"]!).Order());
        Assert.Equal(30, rig.Balance);
    }

    private static JsonObject Ticket(params int[] numbers) =>
        new() { ["id"] = 0, ["numbers"] = new JsonArray(numbers.Select(n => (JsonNode)n).ToArray()) };

    private static async Task<int> Register(RewardsRig rig, params int[] numbers) =>
        (int)(await rig.Call("RegisterDailyLottery", Ticket(numbers)))["code"]!;

    private static async Task<int> Claim(RewardsRig rig) => (int)(await rig.Call("ClaimDailyLotteryReward"))["code"]!;
}
