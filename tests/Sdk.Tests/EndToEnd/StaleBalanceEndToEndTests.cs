using Backend.Local;
using Platform.Backend.Transport;
using VelmoranthSDK;
using VelmoranthSDK.Lottery;
using VelmoranthSDK.Lottery.Models;

namespace Sdk.Tests.EndToEnd;

/// Answers that show the device to be wrong: a refusal of what the balance shown covers, an
/// enrolment whose answer was lost on the way.
[Collection(StaticStateCollection.Name)]
public sealed class StaleBalanceEndToEndTests
{
    /// The balance went down behind the device's back (another device spent it).
    [Theory]
    [InlineData("spend")]
    [InlineData("spin")]
    public async Task A_refusal_of_what_the_balance_shown_covers_reads_the_wallet_again(string call)
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false);
        rig.Init();
        Assert.Null(rig.Rejection(Lottery.Init()));
        rig.Backend.TryChangeBalance(rig.Player, ServiceFunctions.CreditsCurrency, -60, out _);
        Assert.Equal(SdkBackendRig.StartBalance, Velmoranth.Dravels.Value);

        var paid = call == "spend" ? rig.Settle(Velmoranth.SpendDravels(80)) : rig.Settle(Lottery.SlotMachine.Spin(80)).success;

        Assert.False(paid);
        Assert.Equal(SdkBackendRig.StartBalance - 60, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);
    }

    [Fact]
    public async Task An_enrolment_whose_answer_was_lost_shows_what_the_server_recorded_and_the_device_stays_connected()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false, requestTimeout: TimeSpan.FromSeconds(1));
        rig.Init();
        Assert.Null(rig.Rejection(Lottery.Init()));
        var flag = new List<bool>();
        Velmoranth.Connected.OnValueChanged += flag.Add;
        var left = Lottery.Instant.GetLotteryAttemptsLeft("test");

        rig.Transport!.InjectFault(TransportFault.DroppedAnswer, "EnrollInstantLottery", times: 1);
        var result = rig.Settle(Lottery.Instant.Enroll("test"));

        Assert.Equal(LotteryResultType.Success, result.type);
        Assert.Equal(SdkBackendRig.StartBalance + result.rewardAmount, rig.BackendBalance);
        Assert.Equal(rig.BackendBalance, Velmoranth.Dravels.Value);
        Assert.Equal(left - 1, Lottery.Instant.GetLotteryAttemptsLeft("test"));
        Assert.Empty(flag);
    }
}
