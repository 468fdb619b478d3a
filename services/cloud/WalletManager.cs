using Engine;
using System.Text.Json.Nodes;
using Ulvenca.Core;
using Ulvenca.SharedData;

namespace Ulvenca.WalletManager;

/// The Dravels balance and country as the backend keeps them, read with "GetWallet" at start-up and
/// on every resume, kept on the device and published as Credits. Answers of concurrent calls arrive
/// in any order: the backend's version of the balance decides which one is the latest.
[DependsOnModules(typeof(ICloudScriptManager))]
public sealed class WalletManager : Module, IWalletManager
{
    private readonly StatefulEvent<int> _credits = new(0);
    private Wallet _wallet;
    private ICloudScriptManager? _cloudScriptManager;
    private ICloudAuthentication? _auth;
    private IBoot? _boot;

    /// Counts the paying answers taken, so a read can tell that one came while it was under way.
    private int _answersTaken;

    public IStatefulEvent<int> Credits => _credits;

    public string? Country => _wallet.country;

    /// Any answer but OK keeps the stored wallet, whose balance is published again.
    public IPromise Refresh()
    {
        var promise = Promise.Create();
        if (!EngineObject.IsPresent(_cloudScriptManager))
        {
            _credits.SetValue(_wallet.rubyCredits);
            promise.Resolve();
            return promise;
        }
        var taken = _answersTaken;
        _cloudScriptManager!.ExecuteCloudScript<Wallet>("GetWallet", new JsonObject(), false, false).Done(answer =>
        {
            // A paying answer taken meanwhile may be newer than what this read saw.
            var overtaken = _answersTaken != taken && answer.result.version < _wallet.version;
            if (answer.code == CloudScriptResponseCode.OK && !overtaken)
            {
                _wallet = answer.result;
                Store();
            }
            _credits.SetValue(_wallet.rubyCredits);
            promise.Resolve();
        });
        return promise;
    }

    public void ForceRefresh(int amount)
    {
        _credits.SetValue(amount);
        _wallet.rubyCredits = amount;
        Store();
    }

    /// An answer without a version is taken as it comes.
    public void ForceRefresh(Wallet answer)
    {
        if (answer.version != 0 && answer.version <= _wallet.version) return;
        _answersTaken++;
        if (answer.version != 0) _wallet.version = answer.version;
        ForceRefresh(answer.rubyCredits);
    }

    public override void Unload()
    {
        if (EngineObject.IsPresent(_boot)) _boot!.OnResumed -= OnResumed;
        if (EngineObject.IsPresent(_auth)) _auth!.OnAccountChanged -= OnAccountChanged;
        _boot = null;
        _auth = null;
    }

    protected override IPromise GetInitPromise()
    {
        _boot = App.Boot;
        if (EngineObject.IsPresent(_boot)) _boot!.OnResumed += OnResumed;
        _cloudScriptManager = App.GetModule<ICloudScriptManager>();
        _auth = App.GetModule<ICloudAuthentication>();
        if (EngineObject.IsPresent(_auth)) _auth!.OnAccountChanged += OnAccountChanged;
        var store = App.Serializator;
        if (EngineObject.IsPresent(store) && store!.Exists<Wallet>()) _wallet = store.Deserialize<Wallet>();
        var promise = Promise.Create();
        Refresh().Always(promise.Resolve);
        return promise;
    }

    private void OnResumed() => Refresh();

    /// Versions count per account: the new account's answers are not judged by the old one's.
    private IPromise OnAccountChanged()
    {
        _wallet.version = 0;
        return Refresh();
    }

    private void Store()
    {
        var store = App.Serializator;
        if (EngineObject.IsPresent(store)) store!.Serialize(_wallet, true);
    }
}
