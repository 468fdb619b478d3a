using System.Runtime.ExceptionServices;
using Backend.Local;
using Engine;

namespace Host;

/// The embedded backend's database opens on a thread of its own from the moment the data folder is
/// held, while the world starts; the run takes it before its first line. What it tells meanwhile
/// waits until then, so every line comes where it came when the run opened the database itself,
/// and a backend that cannot open fails the run at the same point with the same line.
internal sealed class BackendOpening : IDisposable
{
    private readonly HostOptions _options;
    private readonly Thread? _thread;
    private readonly HeldLines _lines = new();
    // Looked at before the database is opened, which makes one.
    private readonly bool _hadDatabase;
    private LocalBackend? _local;
    private ExceptionDispatchInfo? _settingsFailure;
    private ExceptionDispatchInfo? _openFailure;
    private bool _taken;

    public BackendOpening(HostOptions options, string resourcesFolder)
    {
        _options = options;
        if (options.BackendUrl != null) return;
        var database = DatabasePath(options);
        _hadDatabase = File.Exists(database) || Directory.Exists(database);
        _thread = new Thread(() => Open(resourcesFolder)) { IsBackground = true, Name = "Backend opening" };
        _thread.Start();
    }

    /// The backend, its lines told through tell from now on, those it told meanwhile first; device
    /// is the device's preference store, whose stored profile names the account the embedded
    /// backend should still hold. Throws what opening it threw.
    public HostBackend Take(Action<string> tell, IPreferenceStore? device)
    {
        Action<string> report = line => tell("[backend] " + line);
        if (_thread == null) return HostBackend.AtAddress(_options.BackendUrl!, report);
        _thread.Join();
        _taken = true;
        _settingsFailure?.Throw();
        if (device != null && !_hadDatabase) HostBackend.TellLostAccount(_options.DataPath, DatabasePath(_options), device, report);
        _lines.Release(report);
        _openFailure?.Throw();
        if (device != null && SeenDatabase.Behind(device, _local!, DatabasePath(_options), HostBackend.StoredAccount(device)) is { } behind) report(behind);
        return HostBackend.InProcess(_local!, report);
    }

    /// A backend not taken is closed once its opening is over.
    public void Dispose()
    {
        if (_thread == null || _taken) return;
        _thread.Join();
        _taken = true;
        _local?.Dispose();
    }

    private void Open(string resourcesFolder)
    {
        TitleSettings settings;
        try
        {
            settings = HostBackend.SettingsWarmingUp(resourcesFolder);
        }
        catch (Exception e)
        {
            _settingsFailure = ExceptionDispatchInfo.Capture(e);
            return;
        }
        try
        {
            _local = HostBackend.OpenEmbedded(_options, resourcesFolder, settings, _lines.Tell);
        }
        catch (Exception e)
        {
            _openFailure = ExceptionDispatchInfo.Capture(e);
        }
    }

    private static string DatabasePath(HostOptions options) => Path.Combine(options.DataPath, HostBackend.DatabaseFile);

    // Lines kept until they can be told, then told as they come.
    private sealed class HeldLines
    {
        private readonly Lock _gate = new();
        private List<string>? _held = [];
        private Action<string>? _tell;

        public void Tell(string line)
        {
            lock (_gate)
            {
                if (_held != null)
                {
                    _held.Add(line);
                    return;
                }
            }
            _tell!(line);
        }

        public void Release(Action<string> tell)
        {
            lock (_gate)
            {
                // A line told meanwhile waits for these.
                foreach (var line in _held!) tell(line);
                _tell = tell;
                _held = null;
            }
        }
    }
}
