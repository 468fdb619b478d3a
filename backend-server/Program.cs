using System.Globalization;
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
    var option = args[i];
    // The next argument is the option's value, unless it is an option itself.
    var value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[i + 1] : null;
    switch (option)
    {
        case "--help" or "-h":
            Console.WriteLine(usageLine);
            return 0;
        case "--port" or "--data" or "--seed-file" or "--title-settings" or "--title" when string.IsNullOrWhiteSpace(value):
            return Usage($"{option} needs {ValueOf(option)}");
        case "--port":
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p))
                return Usage($"--port {value} is not a port number (0 to 65535, 0 = any free port)");
            if (p is < 0 or > 65535) return Usage($"--port {value} is out of range: a port is 0 to 65535 (0 = any free port)");
            port = p;
            i++;
            break;
        case "--data":
            data = value;
            i++;
            break;
        case "--seed-file":
            seedFile = value;
            i++;
            break;
        case "--title-settings":
            settingsFile = value;
            i++;
            break;
        case "--title":
            title = value!.Trim();
            i++;
            break;
        default:
            return Usage($"unexpected argument \"{option}\"");
    }
}
if (port == null) return Usage("--port is required");
if (seedFile != null && !File.Exists(seedFile)) return Fail($"no title data file at {Path.GetFullPath(seedFile)}");

data = Path.GetFullPath(data ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ulvenca", "backend"));
// The backend holds its folder before it looks at the database: a second one on the same
// database, a server or a host's embedded one, is refused in one line and changes nothing there.
LocalBackend backend;
try
{
    backend = new LocalBackend(new LocalBackendOptions
    {
        TitleId = title,
        DataDirectory = data,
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
        Console.WriteLine($"Backend listening on {server.BaseAddress} (title: {title}, data: {data})");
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

static string ValueOf(string option) => option switch
{
    "--port" => "a port number (0 to 65535, 0 = any free port)",
    "--data" => "a folder",
    "--title" => "a title id",
    _ => "a file",
};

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
