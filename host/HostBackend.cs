using System.Diagnostics;
using Platform.Backend.Client;
using Platform.Backend.Local;
using Platform.Backend.Rewards;
using Platform.Backend.Transport;
using Ulvenca.Playfab;

namespace Host;

/// The backend the run talks to: the embedded local backend, kept in the data folder and
/// seeded with the application's title data, or a separately running one at an address.
internal sealed class HostBackend : IDisposable
{
    // The title the application's PlayfabConfig names; the embedded backend serves only it.
    private const string TitleId = "7F2A1";

    // How long a fast run waits for the backend's answers before it takes the next frame anyway.
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(2);

    private readonly LocalBackend? _local;
    private readonly CountingTransport _transport;

    private HostBackend(LocalBackend? local, IBackendTransport transport, BackendClientSettings? settings)
    {
        _local = local;
        _transport = new CountingTransport(transport);
        Client = new BackendClient(_transport, settings);
    }

    public BackendClient Client { get; }

    /// The embedded backend; null for one at an address.
    internal LocalBackend? Embedded => _local;

    /// Waits until every call under way has been answered and its answer handed to the main
    /// thread, so it arrives in the next frame whatever the threads' timing.
    public void Settle()
    {
        var clock = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (clock.Elapsed < SettleLimit)
        {
            if (Quiet())
            {
                // A call just taken off the pool's queue is not counted yet; look once more.
                Thread.Yield();
                if (Quiet()) return;
            }
            spin.SpinOnce();
        }
    }

    private bool Quiet() => _transport.Idle && ThreadPool.PendingWorkItemCount == 0;

    public static HostBackend Connect(HostOptions options, string resourcesFolder)
    {
        HostBackend backend;
        if (options.BackendUrl is { } url)
        {
            backend = new HostBackend(null, new HttpTransport(), new BackendClientSettings { ServerUrl = url });
        }
        else
        {
            var local = new LocalBackend(new LocalBackendOptions
            {
                TitleId = TitleId,
                TitleSettings = TitleSettings.FromFile(Path.Combine(resourcesFolder, "Backend", "TitleSettings.json")),
                DataDirectory = Path.Combine(options.DataPath, "backend"),
                RandomSeed = options.Seed,
                FunctionSets = { new RewardsFunctions() },
            });
            local.SeedTitleDataFile(Path.Combine(resourcesFolder, "Backend", "TitleData.json"));
            backend = new HostBackend(local, new InProcessTransport(local), null);
        }
        BackendConnection.Client = backend.Client;
        return backend;
    }

    public void Dispose()
    {
        BackendConnection.Client = null;
        _local?.Dispose();
    }
}
