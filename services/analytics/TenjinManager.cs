using Engine;
using Ulvenca.Core;
using Ulvenca.Services;

namespace Ulvenca.TenjinManager;

/// A second attribution back-end behind a remote switch. No service is connected here, so it
/// sends nothing; it only reads its switch once the application is up.
public sealed class TenjinManager : SilentAnalyticsManager
{
    [Serialized] private string apiKey = "";
    [Serialized] private bool logCustomEvents;
    [Serialized] private TenjinConfig config = new();
    private ICloudConfigManager? _cloudConfig;

    public string ApiKey
    {
        get => apiKey;
        internal set => apiKey = value;
    }

    public bool LogCustomEvents
    {
        get => logCustomEvents;
        internal set => logCustomEvents = value;
    }

    public TenjinConfig Config => config;

    protected override IPromise GetInitPromise()
    {
        config.enabled = false;
        Core.App.WaitForState(AppState.ModulesInitialized, LoadSwitch);
        return Promise.Resolved();
    }

    private void LoadSwitch()
    {
        _cloudConfig = App.GetModule<ICloudConfigManager>();
        if (!EngineObject.IsPresent(_cloudConfig)) return;
        _cloudConfig!.LoadConfig<TenjinConfig>().Done(loaded =>
        {
            if (loaded == null) return;
            Log.Info(string.Format("Tenjin config loaded: enabled: {0}", loaded.enabled));
            config = loaded;
            if (config.enabled) Connect();
        });
    }

    private static void Connect() => Log.Info("Tenjin is disabled. Ignoring...");

    /// The remote switch, kept in the backend's title data under "TenjinConfig".
    [Serializable]
    public sealed class TenjinConfig
    {
        public bool logRewardedAds;
        public bool enabled = true;
    }
}
