using Backend.Rewards;

namespace Backend.Tests.Rewards;

public sealed class SlotMachineTests
{
    [Theory]
    [InlineData(0, 400)]
    [InlineData(-5, 400)]
    [InlineData(11, 402)]
    public async Task Bet_ThatIsNotPositiveOrNotCoveredIsRefused(int bet, int code)
    {
        await using var rig = await RewardsRig.Create();
        rig.Give(10);

        var answer = await rig.Call("RollSlotMachine", new { bet });

        Assert.Equal(code, (int)answer["code"]!);
        Assert.Equal(10, rig.Balance);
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
            if (before < 3) rig.Give(3 - before);
            before = Math.Max(before, 3);

            var answer = await rig.Call("RollSlotMachine", new { bet = 3 });

            var multiplier = (float)answer["multiplier"]!;
            var reward = (int)answer["reward"]!;
            Assert.Equal(200, (int)answer["code"]!);
            Assert.Contains(multiplier, new[] { 0f, 1f, 1.5f, 5f });
            Assert.Equal((int)Math.Floor(3 * multiplier), reward);
            Assert.Equal(before - 3 + reward, rig.Balance);
            Assert.Equal(rig.Balance, (int)answer["wallet"]!["rubyCredits"]!);
            multipliers.Add(multiplier);
        }
        Assert.True(multipliers.Count > 1);
        Assert.Equal(40, rig.Backend.GetPlayerEvents(rig.Player).Count(e => e.Name == SlotMachineFunctions.RollEvent));
    }
}
