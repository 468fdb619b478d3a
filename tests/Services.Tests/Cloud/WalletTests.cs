using Backend.Local;
using Platform.Backend.Transport;
using Ulvenca.SharedData;
using WalletModule = Ulvenca.WalletManager.WalletManager;

namespace Services.Tests.Cloud;

[Collection(StaticStateCollection.Name)]
public sealed class WalletTests
{
    [Fact]
    public void Refresh_publishes_and_stores_the_backend_wallet_and_a_failed_one_the_stored_balance()
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        rig.Backend.TryChangeBalance(auth.Profile!.Id!, ServiceFunctions.CreditsCurrency, 25, out _);
        rig.StartGateway();
        var published = new List<int>();
        var wallet = new WalletModule();
        wallet.Credits.OnValueChanged += published.Add;
        rig.Start(wallet);
        rig.StepUntil(() => wallet.Initialized);

        Assert.Equal(25, wallet.Credits.Value);
        Assert.Equal("US", wallet.Country);
        var stored = rig.Raw(nameof(Wallet));
        Assert.StartsWith("{\"rubyCredits\":25,\"country\":\"US\",\"version\":", stored);

        rig.Backend.TryChangeBalance(auth.Profile.Id!, ServiceFunctions.CreditsCurrency, 5, out _);
        rig.Transport.InjectFault(TransportFault.ServerError, "GetWallet", times: 1);
        var offline = new Settled(wallet.Refresh());
        rig.StepUntil(() => offline.Done);

        Assert.Equal(25, wallet.Credits.Value);
        Assert.Equal(stored, rig.Raw(nameof(Wallet)));
        Assert.Equal([25, 25], published);
    }

    [Fact]
    public void A_first_start_offline_publishes_zero_and_no_country()
    {
        using var rig = new CloudRig();
        rig.StartGateway();
        var published = new List<int>();
        var wallet = new WalletModule();
        wallet.Credits.OnValueChanged += published.Add;
        rig.Start(wallet);
        rig.StepUntil(() => wallet.Initialized);

        Assert.Equal([0], published);
        Assert.Null(wallet.Country);
        Assert.Null(rig.Raw(nameof(Wallet)));
    }

    [Fact]
    public void A_stored_wallet_is_not_published_before_the_first_refresh_settles()
    {
        using var rig = new CloudRig();
        rig.Store.Serialize(new Wallet { rubyCredits = 40, country = "DE" }, true);
        rig.Hold("LoginWithCustomID");
        rig.StartAuth();
        rig.StartGateway();

        var wallet = rig.StartWallet();
        // The refresh waits for the login under way, which gives up after five seconds.
        Assert.Equal(0, wallet.Credits.Value);
        FrameLoop.StepUntil(() => wallet.Initialized, () => rig.World.Step(0.25f), frames: 40);

        Assert.Equal(40, wallet.Credits.Value);
        Assert.Equal("DE", wallet.Country);
    }

    [Fact]
    public void ForceRefresh_publishes_and_stores_the_amount_without_a_backend_call()
    {
        using var rig = new CloudRig();
        rig.LoggedIn();
        rig.StartGateway();
        var wallet = rig.StartWallet();
        rig.StepUntil(() => wallet.Initialized);
        var sent = rig.Transport.SentCalls.Count;
        var published = new List<int>();
        wallet.Credits.OnValueChanged += published.Add;

        wallet.ForceRefresh(15);
        wallet.ForceRefresh(15);

        Assert.Equal([15, 15], published);
        Assert.StartsWith("{\"rubyCredits\":15,\"country\":\"US\",\"version\":", rig.Raw(nameof(Wallet)));
        Assert.Equal(sent, rig.Transport.SentCalls.Count);
    }

    [Fact]
    public void Answers_are_taken_only_when_newer_than_the_balance_held()
    {
        using var rig = new CloudRig();
        var auth = rig.LoggedIn();
        rig.StartGateway();
        var wallet = rig.StartWallet();
        rig.StepUntil(() => wallet.Initialized);

        wallet.ForceRefresh(new Wallet { rubyCredits = 10, version = 5 });
        wallet.ForceRefresh(new Wallet { rubyCredits = 20, version = 4 });
        wallet.ForceRefresh(new Wallet { rubyCredits = 30, version = 5 });
        Assert.Equal(10, wallet.Credits.Value);
        wallet.ForceRefresh(new Wallet { rubyCredits = 40 });
        Assert.Equal(40, wallet.Credits.Value);

        // A read overtaken by a newer paying answer keeps that answer's balance...
        var now = rig.Clock.Now.ToUnixTimeMilliseconds();
        rig.Backend.TryChangeBalance(auth.Profile!.Id!, ServiceFunctions.CreditsCurrency, 7, out _);
        rig.Transport.InjectDelay(TimeSpan.FromMilliseconds(300), "GetWallet", times: 1);
        var overtaken = new Settled(wallet.Refresh());
        wallet.ForceRefresh(new Wallet { rubyCredits = 6, version = now + 1 });
        rig.StepUntil(() => overtaken.Done);
        Assert.Equal(6, wallet.Credits.Value);

        // ...but a read on its own is the backend's word, even with a lower version (another account).
        wallet.ForceRefresh(new Wallet { rubyCredits = 1, version = now + 100 });
        var read = new Settled(wallet.Refresh());
        rig.StepUntil(() => read.Done);
        Assert.Equal(7, wallet.Credits.Value);
    }

    [Fact]
    public void Every_resume_refreshes_and_an_unloaded_wallet_no_longer_listens()
    {
        using var rig = new CloudRig();
        var boot = new BootDouble();
        rig.App.Boot = boot;
        rig.LoggedIn();
        rig.StartGateway();
        var wallet = rig.StartWallet();
        rig.StepUntil(() => wallet.Initialized);

        boot.Resume();
        boot.Resume();
        rig.StepUntil(() => rig.Sent("ExecuteCloudScript") == 3);
        wallet.Unload();
        boot.Resume();
        rig.Settle();

        Assert.Equal(3, rig.Sent("ExecuteCloudScript"));
    }
}
