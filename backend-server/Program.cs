using Platform.Backend.Local;
using Platform.Backend.Rewards;
using Platform.Backend.Server;

// dotnet run --project backend-server -- --port N [--data DIR] [--seed-file FILE]
int? port = null;
string? data = null;
string? seedFile = null;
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
        default:
            return Usage($"unexpected argument \"{args[i]}\"");
    }
}
if (port == null) return Usage("--port is required");

data ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Ulvenca", "backend");
using var backend = new LocalBackend(new LocalBackendOptions
{
    DataDirectory = data,
    Log = line => Console.Error.WriteLine(line),
    FunctionSets = { new RewardsFunctions() },
});
if (seedFile != null)
{
    try
    {
        backend.SeedTitleDataFile(seedFile);
    }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine($"backend-server: {e.Message}");
        return 1;
    }
}

await using var server = await LoopbackServer.StartAsync(backend, port.Value);
Console.WriteLine($"Backend listening on {server.BaseAddress} (data: {Path.GetFullPath(data)})");
await server.WaitForShutdownAsync();
return 0;

static int Usage(string problem)
{
    Console.Error.WriteLine($"backend-server: {problem}");
    Console.Error.WriteLine("usage: backend-server --port N [--data DIR] [--seed-file FILE]   (port 0 = any free port)");
    return 2;
}
