using Engine;
using Platform.Backend.Transport;
using Ulvenca.Core;
using Ulvenca.Playfab;

namespace Services.Tests.Cloud;

[Collection(StaticStateCollection.Name)]
public sealed class RemoteConfigTests
{
    [Serializable]
    public sealed class RemoteSettings
    {
        public int a = 1;
        public int b = 2;
    }

    public sealed class SyncedConfig : ModuleConfig
    {
        public int a = 1;
        public int b = 2;
    }

    private const string NoLogin = "offline";
    private const string NoLoginLine = "Cannot login, using default config of type RemoteSettings";
    private const string NoTitleData = "Cannot get title data with key RemoteSettings";

    /// Stored record, title data (null = no entry), login -> the resolved record (null = none) and
    /// the start of the one line the manager tells (null = none).
    [Theory]
    [InlineData(null, "{\"a\":5}", "", "{\"a\":5,\"b\":2}", null)]
    [InlineData("{\"a\":3,\"b\":4}", "{\"b\":7}", "", "{\"a\":1,\"b\":7}", null)]
    [InlineData("{\"a\":3,\"b\":4}", null, "", "{\"a\":3,\"b\":4}", NoTitleData)]
    [InlineData("{\"a\":3,\"b\":4}", "{\"a\":", "", "{\"a\":3,\"b\":4}", "Malformed JSON for RemoteSettings: ")]
    [InlineData("{\"a\":3,\"b\":4}", "null", "", "{\"a\":3,\"b\":4}", "Empty JSON for RemoteSettings")]
    [InlineData(null, null, "", null, NoTitleData)]
    [InlineData(null, "{\"a\":5}", NoLogin, null, NoLoginLine)]
    [InlineData("{\"a\":3,\"b\":4}", "{\"a\":5}", NoLogin, "{\"a\":3,\"b\":4}", NoLoginLine)]
    public void The_record_form_takes_the_title_data_else_the_stored_record(string? stored, string? titleData, string login, string? expected,
        string? told)
    {
        using var rig = new CloudRig();
        if (stored != null) Preferences.SetString(nameof(RemoteSettings), stored);
        if (titleData != null) rig.Backend.SetTitleData(nameof(RemoteSettings), titleData);
        if (login == NoLogin) rig.Transport.InjectFault(TransportFault.ServerError, "LoginWithCustomID");
        var auth = rig.StartAuth();
        rig.StepUntil(() => auth.Initialized);
        var manager = rig.StartConfigManager(new PlayfabConfigManagerConfig { enableDebugLog = true });

        var load = new Settled<RemoteSettings?>(manager.LoadConfig<RemoteSettings>());
        rig.StepUntil(() => load.Done);

        Assert.Null(load.Error);
        Assert.Equal(expected, load.Value == null ? null : JsonRecords.ToJson(load.Value));
        Assert.Equal(expected ?? stored, rig.Raw(nameof(RemoteSettings)));
        rig.Steps(2);
        // The login's own lines aside.
        var lines = rig.Log.Texts(LogLevel.Info).Where(line => !line.StartsWith("PLAYFAB: ")).ToList();
        if (told == null) Assert.Empty(lines);
        else Assert.StartsWith(told, Assert.Single(lines));
    }

    /// Stored record, title data, login -> the asset's (a, b) afterwards (it starts as (1, 2)) and
    /// the stored record (null = none).
    [Theory]
    [InlineData(null, "{\"a\":5}", "", 5, 2, "{\"enableDebugLog\":false,\"a\":5,\"b\":2}")]
    [InlineData("{\"b\":9}", "{\"a\":5}", "", 5, 9, "{\"enableDebugLog\":false,\"a\":5,\"b\":9}")]
    [InlineData("{\"b\":9}", "{\"a\":5,\"b\":\"x\"}", "", 1, 9, "{\"b\":9}")]
    [InlineData("{\"b\":9}", null, "", 1, 9, "{\"b\":9}")]
    [InlineData("{\"b\":9}", "{\"a\":5}", NoLogin, 1, 9, "{\"b\":9}")]
    [InlineData(null, "{\"a\":5}", NoLogin, 1, 2, null)]
    public void The_overwrite_form_keeps_what_the_title_data_does_not_name(string? stored, string? titleData, string login, int a, int b,
        string? storedAfter)
    {
        using var rig = new CloudRig();
        if (stored != null) Preferences.SetString(nameof(SyncedConfig), stored);
        if (titleData != null) rig.Backend.SetTitleData(nameof(SyncedConfig), titleData);
        if (login == NoLogin) rig.Transport.InjectFault(TransportFault.ServerError, "LoginWithCustomID");
        var auth = rig.StartAuth();
        rig.StepUntil(() => auth.Initialized);
        var manager = rig.StartConfigManager(new PlayfabConfigManagerConfig());
        var asset = new SyncedConfig();

        var load = new Settled(manager.LoadConfig(asset));
        rig.StepUntil(() => load.Done);

        Assert.Null(load.Error);
        Assert.Equal((a, b), (asset.a, asset.b));
        var bad = titleData != null && titleData.Contains("\"x\"");
        Assert.Equal(bad, rig.Log.Entries.Any(e => e.Level == LogLevel.Exception));
        Assert.Equal(storedAfter, rig.Raw(nameof(SyncedConfig)));
    }

    [Fact]
    public void A_pass_follows_the_previous_one_after_the_pause_and_applies_new_title_data()
    {
        using var rig = new CloudRig();
        rig.Backend.SetTitleData(nameof(SyncedConfig), "{\"a\":5}");
        var asset = new SyncedConfig();
        rig.LoggedIn();
        var manager = rig.StartConfigManager(Synced(rig, asset, 30f));

        rig.StepUntil(() => manager.Initialized);
        Assert.Equal(5, asset.a);
        rig.Backend.SetTitleData(nameof(SyncedConfig), "{\"a\":6}");
        rig.Steps(28, dt: 1f);
        rig.AwaitAnswers();
        Assert.Equal(1, rig.Sent("GetTitleData"));
        rig.Steps(4, dt: 1f);
        rig.StepUntil(() => rig.Sent("GetTitleData") == 2, dt: 0.001f);

        rig.StepUntil(() => asset.a == 6);
    }

    [Fact]
    public void Without_a_login_at_start_up_only_the_first_later_login_starts_the_one_chain()
    {
        using var rig = new CloudRig();
        rig.Transport.InjectFault(TransportFault.ServerError, "LoginWithCustomID", times: 1);
        var auth = rig.StartAuth();
        rig.StepUntil(() => auth.Initialized);
        var manager = rig.StartConfigManager(Synced(rig, new SyncedConfig(), 30f));
        Assert.True(manager.Initialized);
        Assert.Equal(0, rig.Sent("GetTitleData"));

        var first = new Settled<CloudActionResult>(auth.LoginWithDeviceId());
        rig.StepUntil(() => first.Done && rig.Sent("GetTitleData") == 1);
        var second = new Settled<CloudActionResult>(auth.LoginWithDeviceId());
        rig.StepUntil(() => second.Done);
        rig.Settle();
        Assert.Equal(1, rig.Sent("GetTitleData"));

        rig.Steps(33, dt: 1f);
        rig.StepUntil(() => rig.Sent("GetTitleData") >= 2);
        rig.Steps(33, dt: 1f);
        rig.StepUntil(() => rig.Sent("GetTitleData") >= 3);
        Assert.Equal(3, rig.Sent("GetTitleData"));
    }

    [Fact]
    public void An_empty_list_starts_at_once_and_never_repeats()
    {
        using var rig = new CloudRig();
        rig.LoggedIn();

        var manager = rig.StartConfigManager(new PlayfabConfigManagerConfig { autoSyncFrequency = 1f });

        Assert.True(manager.Initialized);
        rig.Steps(40, dt: 1f);
        rig.AwaitAnswers();
        Assert.Equal(0, rig.Sent("GetTitleData"));
    }

    [Fact]
    public void A_rejected_login_settles_every_caller_and_keeps_the_chain_going()
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        rig.Scripted.Answer("LoginWithCustomID", "{\"PlayFabId\":\"P1\",\"SessionTicket\":\"t\",\"NewlyCreated\":false}");
        auth.NotifyAboutDisconnect();
        var manager = rig.StartConfigManager(Synced(rig, new SyncedConfig(), 30f));
        rig.StepUntil(() => manager.Initialized);

        var load = new Settled<RemoteSettings?>(manager.LoadConfig<RemoteSettings>());
        var check = Promise<int>.Create();
        var checkOutcome = new Settled<int>(check);
        auth.CheckLogin(() => { }, check);
        rig.StepUntil(() => load.Done && checkOutcome.Done);
        Assert.Null(load.Value);
        Assert.Equal("PLAYFAB: Empty payload!", checkOutcome.Error!.Message);

        var logins = rig.Sent("LoginWithCustomID");
        rig.Steps(33, dt: 1f);
        rig.StepUntil(() => rig.Sent("LoginWithCustomID") > logins);
        Assert.Contains("Cannot login, using default config of type DataAsset", rig.Lines());
    }

    private static PlayfabConfigManagerConfig Synced(CloudRig rig, SyncedConfig asset, float frequency)
    {
        rig.World.Resources.Register("Configs/SyncedConfig", asset);
        return new PlayfabConfigManagerConfig
        {
            enableDebugLog = true,
            autoSyncFrequency = frequency,
            configsToSync = [Link.Create<ConfigAssetLink>("Configs/SyncedConfig")],
        };
    }
}
