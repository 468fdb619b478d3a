using BackendServer;
using Platform.Backend.Local;
using Platform.Backend.Rewards;
using Platform.Backend.Server;

// dotnet run --project backend-server -- --port N [--data DIR] [--seed-file FILE] [--title-settings FILE] [--title ID]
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
if (seedFile != null && !File.Exists(seedFile)) return Usage($"no title data file at \"{seedFile}\"");

data ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ulvenca", "backend");
using var backend = new LocalBackend(new LocalBackendOptions
{
    TitleId = title,
    DataDirectory = data,
    // Without a settings file the server serves the application's title as the application expects it.
    TitleSettings = TitleSettings.FromFile(settingsFile ?? ServerDefaults.TitleSettingsFile),
    Log = line => Console.Error.WriteLine(line),
    FunctionSets = { new RewardsFunctions() },
});
// A file given on the command line is applied at every start; the application's own title data
// only fills a backend that has none yet. A seed that cannot be used is one line, not a crash.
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
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"backend-server: {e.Message}");
    return 1;
}

await using var server = await LoopbackServer.StartAsync(backend, port.Value);
Console.WriteLine($"Backend listening on {server.BaseAddress} (title: {title}, data: {Path.GetFullPath(data)})");
await server.WaitForShutdownAsync();
return 0;

static int Usage(string problem)
{
    Console.Error.WriteLine($"backend-server: {problem}");
    Console.Error.WriteLine("usage: backend-server --port N [--data DIR] [--seed-file FILE] [--title-settings FILE] [--title ID]   (port 0 = any free port)");
    return 2;
}
