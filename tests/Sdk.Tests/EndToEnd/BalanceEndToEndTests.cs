/*
 * Runs the SDK facade against a local backend and compares the published balance with the one the
 * backend holds. A test starts a rig, initialises the SDK, injects transport faults where it needs
 * them and settles promises by stepping frames. Checking the backend's number first and the shown
 * one second separates a wrong payment from a wrong display. The expected balances are worked out
 * from the rig's start balance.
 */
using Backend.Local;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.SharedData;
using VelmoranthSDK;
using VelmoranthSDK.Lottery;
using VelmoranthSDK.Lottery.Models;

namespace Sdk.Tests.EndToEnd;

/// The balance on screen against the backend's, when answers come in any order, get lost, or
/// are answered again.
[Collection(StaticStateCollection.Name)]
public sealed class BalanceEndToEndTests
{
    [Fact]
    public async Task After_every_round_of_concurrent_spends_the_balance_shown_is_the_backends()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: true);
        // Added before the SDK starts, and enough for the 750 that the rounds spend.
        rig.Backend.TryChangeBalance(rig.Player, ServiceFunctions.CreditsCurrency, 2000, out _);
        rig.Init();

        // Mismatches are gathered rather than asserted in the loop, so a failure lists the rounds
        // that went wrong.
        var wrong = new List<string>();
        for (var round = 0; round < 50; round++)
        {
            // ToList starts the five spends, of 1 to 5, before any frame is stepped. Left lazy,
            // the query would spend again each time the lines below enumerate it.
            var spends = Enumerable.Range(1, 5).Select(Velmoranth.SpendDravels).ToList();
            rig.StepUntil(() => spends.All(s => s.CurrentState != PromiseState.Pending));
            Assert.All(spends, s => Assert.True(rig.Settle(s)));
            if (Velmoranth.Dravels.Value != rig.BackendBalance) wrong.Add($"round {round}: {Velmoranth.Dravels.Value} shown, {rig.BackendBalance} held");
        }

        Assert.Empty(wrong);
        // A round costs 1+2+3+4+5 = 15, so 50 rounds take 750 of the added 2000.
        Assert.Equal(SdkBackendRig.StartBalance + 2000 - 50 * 15, rig.BackendBalance);
    }

    [Fact]
    public async Task A_claim_and_a_spend_whose_answers_are_dropped_end_with_the_backends_balance_shown()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false, requestTimeout: TimeSpan.FromSeconds(2));
        rig.Init();
        Assert.Null(rig.Rejection(Velmoranth.IncrementQuest("test_quest", 5)));

        rig.Transport!.InjectFault(TransportFault.DroppedAnswer, "ClaimQuestReward", times: 1);
        Assert.Null(rig.Rejection(Velmoranth.ClaimQuestReward("test_quest")));
        // The quest pays 10, and pays it once although the answer to the claim was dropped.
        Assert.Equal(SdkBackendRig.StartBalance + 10, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);
        Assert.Equal(ProgressItemStatus.Rewarded, App<VelmoranthApp>.Main.Progress!.GetQuestStatus("test_quest"));

        // The spend is asked for again under its request id: told as made, made once.
        rig.Transport.InjectFault(TransportFault.DroppedAnswer, "SpendDravels", times: 1);
        Assert.True(rig.Settle(Velmoranth.SpendDravels(30)));
        // The claim's 10 less the spend's 30 gives -20; a spend made twice would give -50.
        Assert.Equal(SdkBackendRig.StartBalance - 20, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);
    }

    /// A cut answer comes after the backend applied the call; a server error before.
    [Theory]
    [InlineData(TransportFault.MalformedAnswer)]
    [InlineData(TransportFault.ServerError)]
    public async Task A_spend_and_a_spin_whose_answers_are_lost_show_the_outcome_the_player_paid_for(TransportFault fault)
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false);
        rig.Init();
        Assert.Null(rig.Rejection(Lottery.Init()));

        rig.Transport!.InjectFault(fault, "SpendDravels", times: 1);
        Assert.True(rig.Settle(Velmoranth.SpendDravels(30)));
        // One deduction is right for both faults: after a cut answer the 30 is already gone and
        // the repeat must not take it again, while after a server error only the repeat takes it.
        Assert.Equal(SdkBackendRig.StartBalance - 30, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);

        rig.Transport.InjectFault(fault, "RollSlotMachine", times: 1);
        var spin = rig.Settle(Lottery.SlotMachine.Spin(10));
        Assert.True(spin.success);
        // A second roll could give a different outcome from the one already paid for, so the
        // backend must have rolled once.
        Assert.Equal(1, rig.SlotRolls);
        // The reward is rounded down: a stake of 10 at a multiplier of 1.25 pays 12.
        Assert.Equal((int)Math.Floor(10 * (double)spin.multiplier), spin.reward);
        // The earlier spend of 30 and the stake of 10 make up the 40.
        Assert.Equal(SdkBackendRig.StartBalance - 40 + spin.reward, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);
    }

    [Fact]
    public async Task Retries_of_one_enrolment_pay_once_and_show_once_while_other_enrolments_are_each_judged()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false);
        rig.Init();
        Assert.Null(rig.Rejection(Lottery.Init()));
        var shown = new List<InstantLotteryState>();
        InstantLotteryHandler.OnInstantLotteryChanged += state =>
        {
            // Changes to other lotteries are left out, as the counts below concern this one.
            if (state.id == "test") shown.Add(state);
        };

        // The backend pays the first call; both answers are lost, the third call is answered again.
        rig.Transport!.InjectFault(TransportFault.MalformedAnswer, "EnrollInstantLottery", times: 2);
        var first = rig.Settle(Lottery.Instant.Enroll("test"));
        Assert.Equal(LotteryResultType.Success, first.type);
        Assert.Equal(SdkBackendRig.StartBalance + first.rewardAmount, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);
        // Three calls went out for this enrolment, yet a single change may be shown, with one
        // attempt used.
        Assert.Equal(1, Assert.Single(shown).attemptsMade);

        var second = rig.Settle(Lottery.Instant.Enroll("test"));
        var third = rig.Settle(Lottery.Instant.Enroll("test"));
        // The later enrolments are new ones and not repeats, so both are judged and paid on their
        // own.
        Assert.Equal([LotteryResultType.Success, LotteryResultType.Success], new[] { second.type, third.type });
        Assert.Equal(SdkBackendRig.StartBalance + first.rewardAmount + second.rewardAmount + third.rewardAmount, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);
        Assert.Equal([1, 2, 3], shown.Select(s => s.attemptsMade));
        // The third attempt is the last this lottery allows, which also shows that the repeated
        // calls used up none.
        Assert.Equal(0, Lottery.Instant.GetLotteryAttemptsLeft("test"));
    }

    [Fact]
    public async Task A_seven_level_run_leaves_the_first_achievement_step_claimable_and_its_claim_pays()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false, titleData: SdkBackendRig.GameTitleData);
        rig.Init();
        var progress = App<VelmoranthApp>.Main.Progress!;

        for (var level = 0; level < 7; level++)
        {
            Assert.Null(rig.Rejection(Velmoranth.IncrementAchievement("achievement_finish_levels", 1)));
            rig.Advance(TimeSpan.FromSeconds(1));
        }

        // Seven increments against a first target of 5 show as 5 of 5 at step 0: progress stops at
        // the target until the step is claimed.
        Assert.Equal((5, 5, 0), Velmoranth.GetAchievementProgress("achievement_finish_levels"));
        Assert.Equal(ProgressItemStatus.Completed, progress.GetAchievementStatus("achievement_finish_levels"));
        Assert.Null(rig.Rejection(Velmoranth.ClaimAchievementReward("achievement_finish_levels")));
        Assert.Equal(SdkBackendRig.StartBalance + 20, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);
        // The claim moves on to step 1, and the two increments beyond the first target are not
        // lost: 7 of 10.
        Assert.Equal((7, 10, 1), Velmoranth.GetAchievementProgress("achievement_finish_levels"));
    }
}
