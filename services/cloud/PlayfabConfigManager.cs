/*
 * Lays values from the backend's title data over local configurations and stores each one that
 * reads. Both LoadConfig overloads take the same path: the stored record first, then WhenLoggedIn
 * for a session, then ReadTitleData for the value, with one callback for a value found and one for
 * none. At start-up the listed assets take their stored values, and SyncConfigs runs at once if a
 * profile is there, otherwise on the first login. Each pass arms the timer for the next one, so
 * there is a single chain of passes.
 */
using Engine;
using Platform.Backend.Client;
using Wire.Models;
using Ulvenca.Core;

namespace Ulvenca.Playfab;

/// Configurations that the backend's title data overwrites at run time (key: the class's simple
/// name), kept in the record store for the next start; the listed assets are synchronised in passes.
/// Nothing here rejects: a failure resolves with what is at hand.
[Configurable(typeof(PlayfabConfigManagerConfig))]
[DependsOnModules(typeof(ICloudAuthentication), typeof(ISerializator))]
public sealed class PlayfabConfigManager : Module, ICloudConfigManager
{
    /// <summary>
    /// Set in GetInitPromise; when the module is absent, WhenLoggedIn goes straight to the
    /// fallback.
    /// </summary>
    private ICloudAuthentication? _auth;
    private PlayfabConfigManagerConfig? _config;

    public PlayfabConfigManager()
    {
    }

    public PlayfabConfigManager(ModuleConfigLink? configLink) : base(configLink)
    {
    }

    public IPromise<T?> LoadConfig<T>()
    {
        var promise = Promise<T?>.Create();
        var store = App.Serializator;
        // What the promise resolves with when the backend gives nothing usable: the stored record,
        // or the type's default (null for a class) when none is stored.
        var current = EngineObject.IsPresent(store) && store!.Exists<T>() ? store.Deserialize<T>() : default;
        var key = typeof(T).Name;
        WhenLoggedIn(key, () => ReadTitleData(key,
            value =>
            {
                try
                {
                    // JSON that reads as null is turned into an exception, so it ends in the catch
                    // like malformed text and current keeps the stored record.
                    var record = JsonRecords.FromJson<T>(value) ?? throw new ArgumentException("Empty JSON for " + key);
                    // Assigned before the write to the store, so a failing write still resolves
                    // with the backend's record.
                    current = record;
                    if (EngineObject.IsPresent(store)) store!.Serialize(record, true);
                }
                catch (Exception e)
                {
                    Log(e.Message);
                }
                promise.Resolve(current);
            },
            () => promise.Resolve(current)),
            () => promise.Resolve(current));
        return promise;
    }

    public IPromise LoadConfig<T>(T configToOverride) where T : class
    {
        var promise = Promise.Create();
        // The runtime type, because SyncConfigs calls with T = DataAsset: for an asset of a class
        // ShopConfig the key must be "ShopConfig", not "DataAsset".
        var type = configToOverride.GetType();
        var store = App.Serializator;
        if (EngineObject.IsPresent(store) && store!.Exists(type)) store.Deserialize(configToOverride);
        WhenLoggedIn(typeof(T).Name, () => ReadTitleData(type.Name,
            value =>
            {
                Overwrite(configToOverride, value, store);
                promise.Resolve();
            },
            promise.Resolve),
            promise.Resolve);
        return promise;
    }

    protected override IPromise GetInitPromise()
    {
        var promise = Promise.Create();
        _config = GetModuleConfig<PlayfabConfigManagerConfig>();
        _auth = App.GetModule<ICloudAuthentication>();
        var store = App.Serializator;
        if (EngineObject.IsPresent(store))
        {
            // Done before any login, so the assets hold the last stored values even when the
            // backend cannot be reached.
            foreach (var asset in ConfigsToSync())
                if (store!.Exists(asset.GetType())) store.Deserialize(asset);
        }

        // LoggedIn is also true for a profile restored from the device, so this pass may first
        // have to log in through WhenLoggedIn, and start-up waits for that too.
        if (EngineObject.IsPresent(_auth) && _auth!.LoggedIn)
        {
            SyncConfigs().Always(promise.Resolve);
            return promise;
        }
        if (EngineObject.IsPresent(_auth))
        {
            // Declared before it is assigned so that the lambda can unsubscribe itself; a later
            // login then starts no second chain of passes beside the timer's.
            Action? firstLogin = null;
            firstLogin = () =>
            {
                _auth!.OnLogin -= firstLogin;
                SyncConfigs();
            };
            _auth!.OnLogin += firstLogin;
        }
        promise.Resolve();
        return promise;
    }

    /// One title-data read per listed asset, all at once; the next pass starts the set pause after
    /// the last of them settled, whatever the outcomes.
    private IPromise SyncConfigs()
    {
        var pass = Promise.Create();
        var assets = ConfigsToSync();
        if (assets.Count == 0)
        {
            pass.Resolve();
            return pass;
        }
        // The full count is set before the loop, since a load may already have settled when Always
        // is attached. With 3 assets it goes 2, 1, 0, and only the third callback gets past the
        // test.
        var remaining = assets.Count;
        foreach (var asset in assets)
        {
            LoadConfig(asset).Always(() =>
            {
                if (--remaining > 0) return;
                var pause = _config == null ? 0f : _config.autoSyncFrequency;
                var timer = App.Timer;
                // With a pause of 30 and reads that take 2 seconds, the next pass starts 32
                // seconds after this one did. A pause of 0 or less, or no timer, ends the chain,
                // but the pass still resolves.
                if (pause > 0 && EngineObject.IsPresent(timer)) timer!.WaitForUnscaled(pause).Done(() => SyncConfigs());
                pass.Resolve();
            });
        }
        return pass;
    }

    /// <summary>
    /// Null links and links without a usable asset are left out, so callers can use each entry
    /// unchecked.
    /// </summary>
    private List<DataAsset> ConfigsToSync()
    {
        var assets = new List<DataAsset>();
        if (_config == null || _config.configsToSync == null) return assets;
        foreach (var link in _config.configsToSync)
        {
            if (link is null) continue;
            var asset = link.Value;
            if (asset) assets.Add(asset!);
        }
        return assets;
    }

    /// A login that fails or rejects counts the same: the configuration at hand is used.
    private void WhenLoggedIn(string typeName, Action fetch, Action fallback)
    {
        // LoggedIn alone does not prove a session, as a stored profile sets it too; Connected must
        // hold as well, or a login is asked for first.
        if (EngineObject.IsPresent(_auth) && _auth!.LoggedIn && _auth.Connected.Value)
        {
            fetch();
            return;
        }
        if (!EngineObject.IsPresent(_auth))
        {
            Log("Cannot login, using default config of type " + typeName);
            fallback();
            return;
        }
        _auth!.Login()
            .Done(result =>
            {
                if (result == CloudActionResult.Success)
                {
                    fetch();
                    return;
                }
                Log("Cannot login, using default config of type " + typeName);
                fallback();
            })
            .Catch(_ =>
            {
                Log("Cannot login, using default config of type " + typeName);
                fallback();
            });
    }

    /// <summary>
    /// A reply without the key, a backend error and an exception thrown by the call itself all end
    /// in missing, so the caller's promise settles in those cases too.
    /// </summary>
    private void ReadTitleData(string key, Action<string> found, Action missing)
    {
        Action<string> fail = message =>
        {
            Log(message);
            missing();
        };
        try
        {
            BackendConnection.Client.GetTitleData(new GetTitleDataRequest { Keys = [key] },
                MainThread.Deliver<GetTitleDataResult>(result =>
                {
                    if (result.Data != null && result.Data.TryGetValue(key, out var value))
                    {
                        found(value);
                        return;
                    }
                    Log("Cannot get title data with key " + key);
                    missing();
                }),
                MainThread.Deliver<BackendError>(error => fail(error.ErrorMessage)));
        }
        catch (Exception e)
        {
            fail(e.Message);
        }
    }

    /// A value that does not read leaves the configuration as it was, not half overwritten.
    private void Overwrite(object config, string value, ISerializator? store)
    {
        // The overwrite works on the live object and may have set some members before it throws;
        // this text is what the catch puts back. A failing store write is undone the same way.
        var before = JsonRecords.ToJson(config);
        try
        {
            JsonRecords.FromJsonOverwrite(value, config);
            // Stored under the runtime type, the same one that LoadConfig and start-up look up.
            if (EngineObject.IsPresent(store)) store!.Serialize(config, config.GetType(), true);
            Log("Config loaded");
        }
        catch (Exception e)
        {
            JsonRecords.FromJsonOverwrite(before, config);
            Engine.Log.Exception(e);
        }
    }
}
