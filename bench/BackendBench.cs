using Backend.Local;
using Backend.Server;
using BenchmarkDotNet.Attributes;
using Platform.Backend.Client;
using Wire.Models;
using Platform.Backend.Transport;

namespace Bench;

/// One cloud-function round trip ("GetWallet": a login check, one storage read, the envelope both
/// ways), straight to the backend object and over the loopback server.
[MemoryDiagnoser]
public class BackendBench
{
    private static readonly ExecuteCloudScriptRequest Request = new() { FunctionName = "GetWallet", FunctionParameter = new { } };

    private LocalBackend _backend = null!;
    private LoopbackServer _server = null!;
    private HttpTransport _http = null!;
    private BackendClient _inProcess = null!;
    private BackendClient _loopback = null!;

    [GlobalSetup]
    public void Setup()
    {
        _backend = new LocalBackend();
        _server = LoopbackServer.StartAsync(_backend).GetAwaiter().GetResult();
        _http = new HttpTransport();
        _inProcess = new BackendClient(new InProcessTransport(_backend), new BackendClientSettings { TitleId = "BENCH" });
        _loopback = new BackendClient(_http, new BackendClientSettings { TitleId = "BENCH", ServerUrl = _server.BaseAddress.ToString() });
        BackendCalls.Login(_inProcess, "bench-in-process").GetAwaiter().GetResult();
        BackendCalls.Login(_loopback, "bench-loopback").GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
        _backend.Dispose();
    }

    [Benchmark(Baseline = true)]
    public Task<ExecuteCloudScriptResult> CloudFunction_InProcess() => BackendCalls.Execute(_inProcess, Request);

    [Benchmark]
    public Task<ExecuteCloudScriptResult> CloudFunction_Loopback() => BackendCalls.Execute(_loopback, Request);
}
