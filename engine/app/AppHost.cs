namespace Engine;

/// Static access to the current world's application services.
public static class AppHost
{
    private static AppServices App => AppServices.Current;

    public static string Identifier => App.Identifier;
    public static string Version => App.Version;
    public static RuntimePlatform Platform => App.Platform;
    public static bool IsEditor => App.IsEditor;
    public static SystemLanguage SystemLanguage => App.SystemLanguage;
    public static string PersistentDataPath => App.PersistentDataPath;
    public static string StreamingAssetsPath => App.StreamingAssetsPath;
    public static string DeviceUniqueIdentifier => App.DeviceUniqueIdentifier;
    public static string DeviceModel => App.DeviceModel;
    public static string OperatingSystem => App.OperatingSystem;

    /// Where a lost device identifier can be found again; see AppServices.
    public static Func<string?>? DeviceIdentifierRecovery
    {
        get => App.DeviceIdentifierRecovery;
        set => App.DeviceIdentifierRecovery = value;
    }

    public static int TargetFrameRate
    {
        get => App.TargetFrameRate;
        set => App.TargetFrameRate = value;
    }

    public static int SleepTimeout
    {
        get => App.SleepTimeout;
        set => App.SleepTimeout = value;
    }

    public static string Clipboard
    {
        get => App.Clipboard;
        set => App.Clipboard = value;
    }

    public static Vibrator Vibrator => App.Vibrator;

    public static void RequestAdvertisingIdentifier(Action<string, bool, string> callback) => App.RequestAdvertisingIdentifier(callback);

    public static void OpenUrl(string url) => App.OpenUrl(url);

    public static void Quit() => App.Quit();
}
