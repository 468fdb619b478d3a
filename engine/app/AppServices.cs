using System.Runtime.InteropServices;

namespace Engine;

/// The application services of the device (identity, settings, URL opening, quit).
/// Settable by the host and by tests.
public sealed class AppServices
{
    public const int NeverSleep = -1;
    public const int SystemSleepSetting = -2;
    public const string DeviceIdFileName = "device-id";

    private readonly List<string> _openedUrls = new();
    private string? _deviceId;
    private string? _deviceIdFolder;

    public static AppServices Current { get; internal set; } = new(Path.GetTempPath());

    public AppServices(string persistentDataPath)
    {
        PersistentDataPath = persistentDataPath;
    }

    /// The package identifier.
    public string Identifier { get; set; } = "";

    public string Version { get; set; } = "1.0";

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Other;

    public bool IsEditor { get; set; }

    public SystemLanguage SystemLanguage { get; set; } = SystemLanguage.English;

    public string PersistentDataPath { get; set; }

    // Asked of the system when first read: most runs never do.
    public string StreamingAssetsPath
    {
        get => field ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set;
    }

    public string DeviceModel { get; set; } = "Headless";

    public string OperatingSystem
    {
        get => field ??= RuntimeInformation.OSDescription;
        set;
    }

    /// Frames per second the host aims for; -1 leaves it to the host.
    public int TargetFrameRate { get; set; } = -1;

    /// Seconds of inactivity before the screen sleeps, NeverSleep or SystemSleepSetting.
    public int SleepTimeout { get; set; } = SystemSleepSetting;

    public string Clipboard { get; set; } = "";

    public Vibrator Vibrator { get; } = new();

    /// What the next advertising-identifier requests are answered with; null: they are never answered.
    public AdvertisingIdAnswer? AdvertisingIdAnswer { get; set; } =
        AdvertisingIdAnswer.Failure("Advertising identifier is not supported on this platform");

    public int AdvertisingIdRequestCount { get; private set; }

    /// Asks for the advertising identifier; the answer (identifier, tracking enabled, error)
    /// arrives on the main thread at a frame boundary, or never.
    public void RequestAdvertisingIdentifier(Action<string, bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AdvertisingIdRequestCount++;
        var answer = AdvertisingIdAnswer;
        if (answer == null) return;
        WebRequestPump.Post(() => callback(answer.AdvertisingId, answer.TrackingEnabled, answer.Error));
    }

    /// Where a lost device identifier can be found again (the application's own records): asked
    /// when the stored one is missing or damaged, before a new one is made; null when it knows none.
    public Func<string?>? DeviceIdentifierRecovery { get; set; }

    /// Made once per data folder and kept in a file there, so it survives restarts. Settable.
    public string DeviceUniqueIdentifier
    {
        get
        {
            if (_deviceId == null || _deviceIdFolder != PersistentDataPath)
            {
                _deviceIdFolder = PersistentDataPath;
                _deviceId = DeviceIdFile.ReadOrCreate(Path.Combine(PersistentDataPath, DeviceIdFileName), DeviceIdentifierRecovery, out var stored);
                DeviceIdUnsaved = !stored;
            }
            return _deviceId;
        }
        set
        {
            _deviceIdFolder = PersistentDataPath;
            _deviceId = value;
            DeviceIdUnsaved = false;
        }
    }

    /// The identifier in use is not in the data folder's file (it could not be written): the next
    /// run has another one.
    public bool DeviceIdUnsaved { get; private set; }

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// Raised for every URL opened; the host shows it. Nothing is launched.
    public event Action<string>? UrlOpened;

    public void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        UrlOpened?.Invoke(url);
    }

    /// Set by Quit(); the host stops stepping when it is set.
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
