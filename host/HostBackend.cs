using System.Data.Common;
using System.Runtime.CompilerServices;
using Backend.Local;
using Backend.Rewards;
using Engine;
using Platform.Backend.Client;
using Platform.Backend.Transport;
using Ulvenca.Playfab;

namespace Host;

/// The backend the run talks to: the embedded local backend, kept in the data folder and
/// seeded with the application's title data, or a separately running one at an address.
internal sealed class HostBackend : IDisposable
{
    // The title the application's PlayfabConfig names; the embedded backend serves only it.
    private const string TitleId = "7F2A1";

    // The embedded backend's folder and database within the data folder.
    private const string FolderName = "backend";
    private const string DatabaseName = "backend.db";

    // How long a fast run waits for a backend at an address before it takes the next frame anyway.
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(2);
    // How often a wait for the embedded backend looks whether the run is to stop.
    private static readonly TimeSpan StopLook = TimeSpan.FromMilliseconds(100);

    private readonly LocalBackend? _local;
    private readonly SeenDatabase? _seen;
    private BackendWatch? _watch;
    // Calls up to this number have had their wait; a fast frame no longer waits for them.
    private long _settledUpTo;

    private HostBackend(LocalBackend? local, IBackendTransport transport, BackendClientSettings? settings)
    {
        _local = local;
        if (local != null) _seen = new SeenDatabase(local);
        EmbeddedTransport = transport as InProcessTransport;
        Client = new BackendClient(transport, settings);
    }

    public BackendClient Client { get; }

    /// Test seam: the embedded backend's transport, whose answers a test can delay; null for one at an address.
    internal InProcessTransport? EmbeddedTransport { get; }

    /// Notes among the device's preferences how far the embedded backend's database has gone.
    public void NoteSeen(IPreferenceStore device) => _seen?.Note(device);

    /// Tells when the backend at the address stops answering and when it answers again.
    public void TellReachability(TextWriter output, float now) => _watch?.Tell(output, now);

    /// The embedded backend; null for one at an address.
    internal LocalBackend? Embedded => _local;

    /// The embedded backend's database, within the data folder.
    internal static string DatabaseFile => Path.Combine(FolderName, DatabaseName);

    /// Waits until every call made since the last frame has been answered and its answer handed to
    /// the main thread, so it arrives in the next frame whatever the threads' timing. The embedded
    /// backend always answers, however long a loaded machine takes, and is waited for until it has
    /// (or until stopping says the run is to stop), so a seed plays the same frames on any machine.
    /// A call to a backend at an address that hangs is waited for once; the frames then go on at
    /// full speed while it is pending.
    public void Settle(Func<bool>? stopping = null)
    {
        var upTo = Client.CallsSent;
        if (_local == null) Client.WaitForAnswers(SettleLimit, sentAfter: _settledUpTo);
        else
        {
            while (!Client.WaitForAnswers(StopLook, sentAfter: _settledUpTo))
            {
                if (stopping?.Invoke() == true) break;
            }
        }
        // Calls sent during the wait get their own wait in the next frame.
        _settledUpTo = upTo;
    }

    /// The backend's and the client's own lines go to the operator's problem output. Throws
    /// UnusableFolderException when the embedded backend cannot keep its data in the data folder.
    public static HostBackend Connect(HostOptions options, string resourcesFolder, TextWriter problems) =>
        Connect(options, resourcesFolder, line =>
        {
            lock (problems) problems.WriteLine(line);
        });

    /// The same, each line told through tell; device is the device's preference store, whose
    /// stored profile names the account the embedded backend should still hold.
    public static HostBackend Connect(HostOptions options, string resourcesFolder, Action<string> tell, IPreferenceStore? device = null)
    {
        using var opening = Open(options, resourcesFolder);
        return opening.Take(tell, device);
    }

    /// The backend the options name, on its way: the embedded one opens its database on a thread
    /// of its own meanwhile. Taken (or disposed) once the caller is ready for its lines.
    public static BackendOpening Open(HostOptions options, string resourcesFolder) => new(options, resourcesFolder);

    internal static HostBackend AtAddress(string url, Action<string> report)
    {
        var watch = new BackendWatch(new HttpTransport(), url);
        var settings = new BackendClientSettings { ServerUrl = url, Log = line => { if (!watch.IsDown) report(line); } };
        return Connected(new HostBackend(null, watch, settings) { _watch = watch });
    }

    /// The embedded backend in the data folder, its lines told through report. Throws
    /// UnusableFolderException when it cannot keep its data there.
    internal static LocalBackend OpenEmbedded(HostOptions options, string resourcesFolder, TitleSettings settings, Action<string> report)
    {
        var folder = Path.Combine(options.DataPath, FolderName);
        LocalBackend local;
        try
        {
            local = new LocalBackend(new LocalBackendOptions
            {
                TitleId = TitleId,
                TitleSettings = settings,
                DataDirectory = folder,
                DatabaseFileName = DatabaseName,
                RandomSeed = options.Seed,
                // The device's clock, which its owner may set back and forth.
                DeviceClock = true,
                FunctionSets = { new RewardsFunctions() },
                Log = report,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException || IsDatabaseFailure(e))
        {
            // The backend's own account of its folder names the folder or file already.
            throw new UnusableFolderException(e is BackendStorageException ? e.Message : $"backend folder {folder} cannot be used: {e.Message}", e);
        }
        try
        {
            local.SeedTitleDataFile(TitleData(resourcesFolder));
        }
        catch (InvalidDataException e)
        {
            // The title data stored by earlier runs stays; the game plays on with it.
            report(e.Message);
        }
        return local;
    }

    // Asked apart: naming the data library's exception where the database opens would load the library first.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsDatabaseFailure(Exception e) => e is DbException;

    internal static HostBackend InProcess(LocalBackend local, Action<string> report) =>
        Connected(new HostBackend(local, new InProcessTransport(local), new BackendClientSettings { Log = report }));

    private static HostBackend Connected(HostBackend backend)
    {
        BackendConnection.Client = backend.Client;
        return backend;
    }

    /// The title's settings for the embedded backend; a throwaway one warms up with them meanwhile.
    internal static TitleSettings SettingsWarmingUp(string resourcesFolder)
    {
        var settings = TitleSettings.FromFile(Path.Combine(resourcesFolder, "Backend", "TitleSettings.json"));
        BackendWarmUp.Start(TitleId, settings, TitleData(resourcesFolder));
        return settings;
    }

    private static string TitleData(string resourcesFolder) => Path.Combine(resourcesFolder, "Backend", "TitleData.json");

    // A database gone from a played folder takes the player's account with it; the fresh start
    // that follows must not pass for a first one.
    internal static void TellLostAccount(string dataPath, string database, IPreferenceStore device, Action<string> report)
    {
        if (StoredAccount(device) is not { } account) return;
        report($"backend database {database} is missing, but the device's profile in {dataPath} names account {account}; starting a fresh one, with a new account");
    }

    // The account the device's stored profile names; null when it names none.
    internal static string? StoredAccount(IPreferenceStore device)
    {
        var stored = device.GetString(nameof(PlayfabProfile));
        if (stored.Length == 0) return null;
        try
        {
            var profile = JsonRecords.FromJson<PlayfabProfile>(stored);
            var account = profile?.info?.AccountInfo?.PlayFabId ?? profile?.Id;
            return string.IsNullOrEmpty(account) ? null : account;
        }
        catch (ArgumentException)
        {
            // A profile that cannot be read names no account; the login tells its own story.
            return null;
        }
    }

    public void Dispose()
    {
        BackendConnection.Client = null;
        _local?.Dispose();
    }
}
