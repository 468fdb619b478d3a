using Ulvenca.Core;
using VelmoranthSDK;

namespace Sdk.Tests.EndToEnd;

/// The SDK's session with the local backend ends (the ticket expires, the account is banned): the
/// next call gets a new one by itself, or, for a banned account, Velmoranth.Reconnect once the
/// ban is lifted.
[Collection(StaticStateCollection.Name)]
public sealed class ReconnectEndToEndTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task After_the_session_expired_the_next_spend_logs_in_again_on_the_same_account_and_goes_through(bool loopback)
    {
        await using var rig = await SdkBackendRig.StartAsync(loopback);
        rig.Init();
        var flag = new List<bool>();
        Velmoranth.Connected.OnValueChanged += flag.Add;
        rig.Time.Now += TimeSpan.FromDays(2);

        Assert.True(rig.Settle(Velmoranth.SpendDravels(10)));

        Assert.Equal([false, true], flag.Distinct());
        Assert.True(Velmoranth.Connected.Value);
        Assert.Equal(rig.Player, App<VelmoranthApp>.Main.Auth!.Profile!.Id);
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
