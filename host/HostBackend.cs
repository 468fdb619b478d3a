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

    private readonly LocalBackend? _local;

    private HostBackend(LocalBackend? local, BackendClient client)
    {
        _local = local;
        Client = client;
    }

    public BackendClient Client { get; }

    public static HostBackend Connect(HostOptions options, string resourcesFolder)
    {
        HostBackend backend;
        if (options.BackendUrl is { } url)
        {
            backend = new HostBackend(null, new BackendClient(new HttpTransport(), new BackendClientSettings { ServerUrl = url }));
        }
        else
        {
            var local = new LocalBackend(new LocalBackendOptions
            {
                TitleId = TitleId,
                DataDirectory = Path.Combine(options.DataPath, "backend"),
                RandomSeed = options.Seed,
                FunctionSets = { new RewardsFunctions() },
            });
            local.SeedTitleDataFile(Path.Combine(resourcesFolder, "Backend", "TitleData.json"));
            backend = new HostBackend(local, new BackendClient(new InProcessTransport(local)));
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
