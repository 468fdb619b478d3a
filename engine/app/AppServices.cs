namespace Engine;

/// The application services of the device (identity, settings, URL opening, quit).
/// Settable by the host and by tests.
public sealed class AppServices
{
    public static AppServices Current { get; internal set; } = new(Path.GetTempPath());

    public AppServices(string persistentDataPath)
    {
        PersistentDataPath = persistentDataPath;
    }

    public string PersistentDataPath { get; set; }

    /// Set by Quit(); the host stops stepping when it is set.
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
