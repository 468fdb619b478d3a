using System.Net.Sockets;
using Backend.Local;
using Backend.Rewards;
using Backend.Server;
using BackendServer;

// dotnet run --project backend-server -- --port N [--data DIR] [--seed-file FILE] [--title-settings FILE] [--title ID]
const string usageLine = "usage: backend-server --port N [--data DIR] [--seed-file FILE] [--title-settings FILE] [--title ID]   (port 0 = any free port)";
int? port = null;
string? data = null;
string? seedFile = null;
string? settingsFile = null;
var title = ServerDefaults.TitleId;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(usageLine);
            return 0;
        case "--port" when int.TryParse(value, out var p) && p is >= 0 and <= 65535:
            port = p;
            i++;
            break;
        case "--data" when value != null:
            data = value;
            i++;
            break;
        case "--seed-file" when value != null:
            seedFile = value;
            i++;
            break;
        case "--title-settings" when value != null:
            settingsFile = value;
            i++;
            break;
        case "--title" when !string.IsNullOrWhiteSpace(value):
            title = value.Trim();
            i++;
            break;
        default:
            return Usage($"unexpected argument \"{args[i]}\"");
    }
}
if (port == null) return Usage("--port is required");
if (seedFile != null && !File.Exists(seedFile)) return Fail($"no title data file at {Path.GetFullPath(seedFile)}");

data ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ulvenca", "backend");
LocalBackend backend;
try
{
    backend = new LocalBackend(new LocalBackendOptions
    {
        TitleId = title,
        DataDirectory = Path.GetFullPath(data),
        // Without a settings file the server serves the application's title as the application expects it.
        TitleSettings = SettingsFile.Read(Path.GetFullPath(settingsFile ?? ServerDefaults.TitleSettingsFile)),
        Log = line => Console.Error.WriteLine(line),
        FunctionSets = { new RewardsFunctions() },
    });
}
catch (Exception e) when (e is InvalidDataException or BackendStorageException)
{
    return Fail(e.Message);
}
using (backend)
{
    // A file given on the command line is applied at every start; the application's own title data
    // fills a backend that has none yet, and replaces only the entries that still hold what an
    // earlier release seeded. A seed that cannot be used is one line, not a crash.
    try
    {
        if (seedFile != null)
        {
            backend.SeedTitleDataFile(seedFile);
            Console.WriteLine($"Title data seeded from {Path.GetFullPath(seedFile)}");
        }
        else if (!File.Exists(ServerDefaults.TitleDataFile))
        {
            Console.Error.WriteLine($"backend-server: no title data at {ServerDefaults.TitleDataFile}; none seeded");
        }
        else if (backend.SeedTitleDataFileIfEmpty(ServerDefaults.TitleDataFile))
        {
            Console.WriteLine($"Title data seeded from {ServerDefaults.TitleDataFile}");
        }
        else if (File.Exists(ServerDefaults.FormerTitleDataFile)
            && backend.UpdateSeededTitleDataFiles(ServerDefaults.TitleDataFile, ServerDefaults.FormerTitleDataFile) is { Count: > 0 } keys)
        {
            Console.WriteLine($"Title data brought up to date from {ServerDefaults.TitleDataFile}: {string.Join(", ", keys)}");
        }
    }
    catch (InvalidDataException e)
    {
        return Fail(e.Message);
    }

    LoopbackServer server;
    try
    {
        server = await LoopbackServer.StartAsync(backend, port.Value);
    }
    catch (IOException e)
    {
        return Fail(InUse(e)
            ? $"port {port} on 127.0.0.1 is in use by another program; choose another with --port (0 = any free port)"
            : $"cannot listen on port {port} of 127.0.0.1: {e.Message}");
    }
    await using (server)
    {
        Console.WriteLine($"Backend listening on {server.BaseAddress} (title: {title}, data: {Path.GetFullPath(data)})");
        await server.WaitForShutdownAsync();
    }
}
return 0;

static int Usage(string problem)
{
    Console.Error.WriteLine($"backend-server: {problem}");
    Console.Error.WriteLine(usageLine);
    return 2;
}

static bool InUse(Exception? e)
{
    for (; e != null; e = e.InnerException)
        if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }) return true;
    return false;
}

static int Fail(string problem)
{
    Console.Error.WriteLine($"backend-server: {problem.ReplaceLineEndings(" ")}");
    return 1;
}
