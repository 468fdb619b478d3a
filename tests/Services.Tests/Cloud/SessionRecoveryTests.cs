using Wire;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

[Collection(StaticStateCollection.Name)]
public sealed class SessionRecoveryTests
{
    public sealed class SyncedConfig : ModuleConfig
    {
        public int a = 1;
    }

    /// The ticket expires in the backend; a call made straight through the client (not through the
    /// cloud-function gateway, which logs in again itself) is refused, and the next login attempt
    /// of any of the ways that make one heals the session for the calls after it.
    [Theory]
    [InlineData("Login")]
    [InlineData("CheckLogin")]
    [InlineData("config sync")]
    public void An_expired_session_turns_the_flag_off_and_the_next_login_reaches_the_same_account(string heal)
    {
        using var rig = new CloudRig(options: o => o.SessionLifetime = TimeSpan.FromMinutes(10));
        var auth = rig.LoggedIn();
        var gateway = rig.StartGateway();
        var player = auth.Profile!.Id;
        var flag = new List<bool>();
        auth.Connected.OnValueChanged += flag.Add;
        rig.Clock.Now += TimeSpan.FromMinutes(11);

        BackendError? refusal = null;
        rig.Client.GetTitleData(new GetTitleDataRequest { Keys = ["game_meta"] }, _ => { }, e => refusal = e);
        rig.StepUntil(() => refusal != null && !auth.Connected.Value);

        Assert.Equal(BackendErrorCode.NotAuthenticated, refusal!.Error);
        Assert.Equal([false], flag);
        Assert.False(rig.Client.IsClientLoggedIn());
        Assert.True(auth.LoggedIn);

        switch (heal)
        {
            case "Login":
                var login = new Settled<CloudActionResult>(auth.Login());
                rig.StepUntil(() => login.Done);
                Assert.Equal(CloudActionResult.Success, login.Value);
                break;
            case "CheckLogin":
                var ran = false;
                auth.CheckLogin(() => ran = true, Promise<int>.Create());
                rig.StepUntil(() => ran);
                break;
            default:
                var synced = new SyncedConfig();
                rig.Backend.SetTitleData(nameof(SyncedConfig), "{\"a\":5}");
                rig.World.Resources.Register("Configs/SyncedConfig", synced);
                rig.StartConfigManager(new PlayfabConfigManagerConfig
                {
                    configsToSync = [Link.Create<ConfigAssetLink>("Configs/SyncedConfig")], autoSyncFrequency = 1,
                });
                rig.StepUntil(() => synced.a == 5);
                break;
        }

        Assert.True(auth.Connected.Value);
        Assert.Equal([false, true], flag);
        Assert.Equal(2, rig.Sent("LoginWithCustomID"));
        Assert.Equal(player, auth.Profile!.Id);
        Assert.Equal(CloudScriptResponseCode.OK, rig.CallWallet(gateway));
    }

    [Fact]
    public void A_banned_account_logs_in_as_an_unknown_error_until_the_ban_is_lifted()
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        var gateway = rig.StartGateway();
        var player = auth.Profile!.Id!;
        rig.Backend.BanPlayer(player);

        // The gateway's own login again is refused as well: nothing ran.
        Assert.Equal(CloudScriptResponseCode.NotLoggedIn, rig.CallWallet(gateway));
        Assert.False(auth.Connected.Value);
        var banned = new Settled<CloudActionResult>(auth.Login());
        rig.StepUntil(() => banned.Done);
        Assert.Equal(CloudActionResult.UnknownError, banned.Value);
        Assert.False(auth.Connected.Value);
        Assert.Equal(CloudScriptResponseCode.NotLoggedIn, rig.CallWallet(gateway));
        rig.Steps(2);
        Assert.Contains("PLAYFAB: Login using custom device id failed: AccountBanned", rig.Lines());

        rig.Backend.LiftBan(player);
        var again = new Settled<CloudActionResult>(auth.Login());
        rig.StepUntil(() => again.Done);
        Assert.Equal(CloudActionResult.Success, again.Value);
        Assert.Equal(player, auth.Profile!.Id);
        Assert.Equal(CloudScriptResponseCode.OK, rig.CallWallet(gateway));
    }
}
