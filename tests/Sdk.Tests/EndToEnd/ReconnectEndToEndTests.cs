using Ulvenca.Core;
using VelmoranthSDK;

namespace Sdk.Tests.EndToEnd;

/// The SDK's session with the local backend ends (the ticket expires, the account is banned) and
/// Velmoranth.Reconnect is how the game gets it back.
[Collection(StaticStateCollection.Name)]
public sealed class ReconnectEndToEndTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task After_the_session_expired_one_reconnect_makes_spending_work_again_on_the_same_account(bool loopback)
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback);
        rig.Init();
        var flag = new List<bool>();
        Velmoranth.Connected.OnValueChanged += flag.Add;
        rig.Time.Now += TimeSpan.FromDays(2);

        Assert.False(rig.Settle(Velmoranth.SpendDravels(10)));
        Assert.False(Velmoranth.Connected.Value);
        Assert.Equal(SdkBackendRig.StartBalance, rig.BackendBalance);

        Velmoranth.Reconnect();
        rig.StepUntil(() => Velmoranth.Connected.Value);

        Assert.Equal([false, true], flag.Distinct());
        Assert.Equal(rig.Player, App<VelmoranthApp>.Main.Auth!.Profile!.Id);
        Assert.True(rig.Settle(Velmoranth.SpendDravels(10)));
        Assert.Equal(SdkBackendRig.StartBalance - 10, rig.BackendBalance);
        Assert.Equal(SdkBackendRig.StartBalance - 10, Velmoranth.Dravels.Value);
    }

    [Fact]
    public async Task A_banned_account_stays_disconnected_through_reconnects_until_the_ban_is_lifted()
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback: false);
        rig.Init();
        rig.Backend.BanPlayer(rig.Player);

        Assert.False(rig.Settle(Velmoranth.SpendDravels(10)));
        Velmoranth.Reconnect();
        var auth = App<VelmoranthApp>.Main.Auth!;
        var result = rig.Settle(auth.LoginWithDeviceId());
        Assert.Equal(CloudActionResult.UnknownError, result);
        Assert.False(Velmoranth.Connected.Value);

        rig.Backend.LiftBan(rig.Player);
        Velmoranth.Reconnect();
        rig.StepUntil(() => Velmoranth.Connected.Value);
        Assert.True(rig.Settle(Velmoranth.SpendDravels(10)));
        Assert.Equal(SdkBackendRig.StartBalance - 10, rig.BackendBalance);
    }
}
