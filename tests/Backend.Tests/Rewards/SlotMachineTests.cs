/*
 * Checks RollSlotMachine from the player's side: what a bet costs, what it pays, when it is
 * refused and how a repeated request id is answered. Each test funds the player with Give, rolls
 * through the rig and compares the answer with the real balance. The backend's roll events serve
 * as a second witness, since they show whether a roll took place even when the balance happens to
 * be unchanged. Balances are read before and after calls, so the order of steps within a test
 * matters.
 */
using Backend.Rewards;

namespace Backend.Tests.Rewards;

public sealed class SlotMachineTests
{
    /// <summary>
    /// With 10 in hand, 11 is not covered (402), with or without an id. The last two bets could be
    /// paid, so only the empty or overlong request id makes them fail (400).
    /// </summary>
    [Theory]
    [InlineData(0, null, 400)]
    [InlineData(-5, null, 400)]
    [InlineData(11, null, 402)]
    [InlineData(11, "r1", 402)]
    [InlineData(3, "", 400)]
    [InlineData(3, "rrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrrr", 400)]
    public async Task Bet_ThatIsNotPositiveOrNotCoveredIsRefused(int bet, string? requestId, int code)
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(10);

        // Without an id the member is left out altogether, not sent as null.
        var answer = await rig.Call("RollSlotMachine", requestId == null ? new { bet } : new { bet, requestId });

        Assert.Equal(code, (int)answer["code"]!);
        Assert.Equal(10, rig.Balance);
        // A refused bet must not leave a roll event behind either.
        Assert.DoesNotContain(rig.Backend.GetPlayerEvents(rig.Player), e => e.Name == SlotMachineFunctions.RollEvent);
    }

    [Fact]
    public async Task Roll_TakesTheBetAndPaysItTimesTheDrawnMultiplier()
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(3);
        var multipliers = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            var before = rig.Balance;
            // Losing rolls can drain the balance, so it is topped up to 3 to keep the next bet
            // covered.
            if (before < 3) rig.Give(3 - before);
            before = Math.Max(before, 3);

            var answer = await rig.Call("RollSlotMachine", new { bet = 3 });

            var multiplier = (float)answer["multiplier"]!;
            var reward = (int)answer["reward"]!;
            Assert.Equal(200, (int)answer["code"]!);
            Assert.Contains(multiplier, new[] { 0f, 1f, 1.5f, 5f });
            // Fractions are rounded down: a bet of 3 at 1.5 gives 4.5 and pays 4, and at 5 it pays
            // 15.
            Assert.Equal((int)Math.Floor(3 * multiplier), reward);
            Assert.Equal(before - 3 + reward, rig.Balance);
            Assert.Equal(rig.Balance, (int)answer["wallet"]!["rubyCredits"]!);
            multipliers.Add(multiplier);
        }
        // Guards against a draw that returns the same multiplier each time, which the checks in
        // the loop would accept.
        Assert.True(multipliers.Count > 1);
        // One event for each roll, whatever it paid.
        Assert.Equal(40, rig.Backend.GetPlayerEvents(rig.Player).Count(e => e.Name == SlotMachineFunctions.RollEvent));
    }

    [Fact]
    public async Task EachRequestId_IsRolledOnceAndItsRetryIsAnsweredWithThatRollsOutcome()
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(100);

        var first = await rig.Call("RollSlotMachine", new { bet = 10, requestId = "r1" });
        Assert.Equal(200, (int)first["code"]!);
        Assert.False((bool)first["replay"]!);
        var balance = rig.Balance;
        // The bet of 10 leaves 90, and the reward is added to that.
        Assert.Equal(90 + (int)first["reward"]!, balance);

        // Its retry is the same roll: the same outcome, nothing drawn, taken or paid again.
        for (var i = 0; i < 3; i++)
        {
            var retry = await rig.Call("RollSlotMachine", new { bet = 10, requestId = "r1" });
            Assert.True((bool)retry["replay"]!);
            // The replay flag is the one member that may differ. Setting it back lets the whole
            // text be compared, wallet included, which works only because nothing changes the
            // balance between the calls.
            retry["replay"] = false;
            Assert.Equal(first.ToJsonString(), retry.ToJsonString());
        }
        Assert.Equal(balance, rig.Balance);
        Assert.Equal(1, Rolls(rig));
        // The id was used for a bet of 10, so the same id with a bet of 5 is refused as a bad
        // request, not replayed and not rolled.
        var other = await rig.Call("RollSlotMachine", new { bet = 5, requestId = "r1" });
        Assert.Equal(400, (int)other["code"]!);
        Assert.False(string.IsNullOrEmpty((string?)other["error"]));

        // Other rolls are judged on their own, with or without an id, and ids are the player's own.
        Assert.False((bool)(await rig.Call("RollSlotMachine", new { bet = 10, requestId = "r2" }))["replay"]!);
        Assert.Equal(200, (int)(await rig.Call("RollSlotMachine", new { bet = 10 }))["code"]!);
        Assert.Equal(200, (int)(await rig.Call("RollSlotMachine", new { bet = 10 }))["code"]!);
        // The four are r1, r2 and the two rolls without an id. The retries and the refused bet of
        // 5 add none, and two equal bets without an id count as separate rolls.
        Assert.Equal(4, Rolls(rig));
        var (client, player) = await rig.OtherPlayer("other");
        Assert.True(rig.Backend.TryChangeBalance(player, RewardsRig.Currency, 10, out _));
        // The first player has already used r1; replay false shows that the id is looked up per
        // player.
        Assert.False((bool)(await RewardsRig.Call(client, "RollSlotMachine", new { bet = 10, requestId = "r1" }))["replay"]!);
        Assert.Single(rig.Backend.GetPlayerEvents(player), e => e.Name == SlotMachineFunctions.RollEvent);
    }

    /// <summary>
    /// Counts only the rig's own player, so another player's rolls do not change it.
    /// </summary>
    private static int Rolls(RewardsRig rig) => rig.Backend.GetPlayerEvents(rig.Player).Count(e => e.Name == SlotMachineFunctions.RollEvent);
}
