using Engine;
using Ulvenca.Core;

namespace VelmoranthSDK;

/// The game's only door into the rewards layer. Start-up, connection and live state live here for
/// the life of the process; the other operations are in the partial files beside this one.
public static partial class Velmoranth
{
    public const string NOT_INITIALIZED_ERROR = "Velmoranth is not initialized. Call Velmoranth.Init() and wait for promise resolve!";

    private const string ConfigPath = "Configs/VelmoranthConfig";
    private const int TargetFrameRate = 90;

    private static bool _initializing;
    private static VelmoranthConfig? _config;
    private static StatefulEvent<bool> _connected = new(false);

    public static event Action OnAchievementOrQuestUpdated = () => { };

    /// Callers that arrived while a start-up was running; never cleared.
    public static event Action OnInitialize = () => { };

    public static bool Initialized { get; private set; }

    /// What the last start-up failed with; null before one failed and once one succeeded.
    public static Exception? InitError { get; private set; }

    /// Loaded on first use and kept; the defaults stand in when the asset is missing.
    public static VelmoranthConfig Config
    {
        get
        {
            if (_config) return _config!;
            _config = Resources.Load<VelmoranthConfig>(ConfigPath);
            if (_config) return _config!;
            Log.Error("VelmoranthConfig not found! Should be at Resources/" + ConfigPath);
            _config = new VelmoranthConfig();
            return _config;
        }
    }

    public static IStatefulEvent<bool> Connected => _connected;

    /// Valid only after a successful start-up.
    public static IStatefulEvent<bool> IsLive
    {
        get
        {
            var progress = Main.Progress;
            return EngineObject.IsPresent(progress) ? progress!.IsAppLive : new StatefulEvent<bool>(false);
        }
    }

    private static VelmoranthApp Main => App<VelmoranthApp>.Main;

    /// Starts the SDK once. While a start-up runs, later callers only queue their success callback.
    public static void Init(Action? successCallback = null, Action<Exception>? errorCallback = null)
    {
        if (Initialized)
        {
            successCallback?.Invoke();
            return;
        }
        if (_initializing)
        {
            if (successCallback != null) OnInitialize += successCallback;
            return;
        }
        AppHost.SleepTimeout = AppServices.NeverSleep;
        AppHost.TargetFrameRate = TargetFrameRate;
        _initializing = true;
        IPromise boot;
        try
        {
            SdkRegistry.RegisterAll();
            if (World.Current != null) SdkTemplates.Register(World.Current.Resources);
            CipherSettings.Apply();
            EnsureBootable();
            boot = AppBoot.BootUp<VelmoranthAppBoot>();
        }
        catch (Exception e)
        {
            Fail(e, errorCallback);
            return;
        }
        boot.Done(() => Succeed(successCallback)).Catch(e => Fail(e, errorCallback));
    }

    /// Counts a new account as connected as well.
    public static void Reconnect()
    {
        if (!Initialized) throw new InvalidOperationException("Cannot reconnect. Velmoranth is not initialized");
        var auth = Main.Auth;
        if (!EngineObject.IsPresent(auth)) return;
        auth!.LoginWithDeviceId()
            .Done(result => _connected.SetValue(result is CloudActionResult.Success or CloudActionResult.NewAccountCreated))
            .Catch(_ => _connected.SetValue(false));
    }

    /// A boot that cannot start would never report back, so its reason is the start-up's failure.
    private static void EnsureBootable()
    {
        var manifest = BootConfig.Main.modulesManifest;
        if (manifest is null || !manifest.Value) throw new FileNotFoundException("ModuleManifest not found: " + manifest, manifest?.ResourcesPath);
    }

    private static void Succeed(Action? successCallback)
    {
        var app = Main;
        var progress = app.Progress;
        if (EngineObject.IsPresent(progress))
        {
            progress!.OnAchievementUpdated += _ => OnAchievementOrQuestUpdated();
            progress.OnQuestUpdated += _ => OnAchievementOrQuestUpdated();
        }
        OnInitialize();
        Initialized = true;
        InitError = null;
        _initializing = false;
        var auth = app.Auth;
        if (EngineObject.IsPresent(auth))
        {
            auth!.Connected.OnValueChanged += _connected.SetValue;
            _connected.SetValue(auth.Connected.Value);
        }
        successCallback?.Invoke();
    }

    private static void Fail(Exception error, Action<Exception>? errorCallback)
    {
        InitError = error;
        _connected.SetValue(false);
        _initializing = false;
        errorCallback?.Invoke(error);
    }

    /// Back to the state of a fresh process; for tests.
    internal static void Reset()
    {
        InitError = null;
        _initializing = false;
        _config = null;
        _connected = new StatefulEvent<bool>(false);
        OnAchievementOrQuestUpdated = () => { };
        OnInitialize = () => { };
        Initialized = false;
        _adsAreRemoved = null;
        _interstitialAfterRewardRefusedCounter = 0;
        _interstitialAfterRewardWatchedCounter = 0;
    }
}
