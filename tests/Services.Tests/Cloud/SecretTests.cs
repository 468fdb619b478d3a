using Engine;
using Ulvenca.Core;
using Ulvenca.Playfab;
using Ulvenca.SharedData;

namespace Services.Tests.Cloud;

[Collection(StaticStateCollection.Name)]
public sealed class SecretTests
{
    private const string CustomId = "ad-7f3e9c21-secret";

    [Fact]
    public void No_log_line_carries_a_ticket_or_the_login_id()
    {
        using var rig = new CloudRig();
        rig.World.App.IsEditor = false;
        rig.World.App.AdvertisingIdAnswer = AdvertisingIdAnswer.Id(CustomId);
        rig.Client.Settings.Log = Engine.Log.Info;
        rig.Backend.SetTitleData("game_meta", "{\"bundleId\":\"x\"}");
        var auth = rig.LoggedIn(",\"validateProductionBundleId\":true");
        Ulvenca.Core.App.SetState(AppState.ModulesInitialized);
        rig.World.App.IsEditor = true;
        var gateway = rig.StartGateway();
        var manager = rig.StartConfigManager(new PlayfabConfigManagerConfig { enableDebugLog = true });

        var calls = new List<Func<bool>>
        {
            Done(gateway.ExecuteCloudScript<Wallet>("GetWallet", new { }, true, false)),
            Done(auth.SetDisplayName("Runner")),
            Done(auth.UploadData("notes", "n")),
            Done(auth.GetData("notes")),
            Done(auth.GetData("missing")),
            Done<GameMeta?>(manager.LoadConfig<GameMeta>()),
            Done(auth.LoginWithDeviceId()),
        };
        rig.StepUntil(() => calls.All(done => done()));
        rig.Settle();
        auth.Logout();
        var afterLogout = Done(gateway.ExecuteCloudScript<Wallet>("GetWallet", null, false, false));
        rig.StepUntil(afterLogout);
        rig.Steps(2);

        Assert.NotEmpty(rig.Spy.Tickets);
        Assert.Contains(rig.Lines(), l => l.StartsWith("PLAYFAB: Logged in using custom device id"));
        Assert.Contains(rig.Lines(), l => l.StartsWith("Cloud Script Call Response: "));
        foreach (var line in rig.Lines())
        {
            Assert.DoesNotContain(CustomId, line);
            Assert.DoesNotContain("SessionTicket", line);
            foreach (var ticket in rig.Spy.Tickets.Distinct()) Assert.DoesNotContain(ticket, line);
        }
    }

    [Fact]
    public void The_title_secret_of_an_asset_file_is_never_read_copied_or_written()
    {
        using var world = new World(new WorldOptions { LogToConsole = false });
        var config = new PlayfabConfig();
        JsonRecords.FromJsonOverwrite("{\"secretKey\":\"S3CR3T-KEY\",\"titleId\":\"T1\"}", config);

        var field = typeof(PlayfabConfig).GetField("secretKey", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        Assert.Null(field.GetValue(config));
        Assert.DoesNotContain("S3CR3T", JsonRecords.ToJson(config));
        Assert.DoesNotContain(SerializedFields.Of(typeof(PlayfabConfig)), f => f.Name == "secretKey");
        Assert.Equal("T1", config.TitleId);
    }

    private static Func<bool> Done(IPromise promise)
    {
        var settled = new Settled(promise);
        return () => settled.Done;
    }

    private static Func<bool> Done<T>(IPromise<T> promise)
    {
        var settled = new Settled<T>(promise);
        return () => settled.Done;
    }
}
