using System.Text;
using Platform.Backend.Transport;
using TestSupport;

namespace Host.Tests;

public sealed class BackendWatchTests
{
    private const string Address = "http://127.0.0.1:5080";

    /// Answers each call by the next step of a script: a status code, or a failure to reach.
    private sealed class Scripted(params object[] steps) : IBackendTransport
    {
        private int _next;

        public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken) => steps[_next++] switch
        {
            int status => Task.FromResult(new TransportResponse(status, Encoding.UTF8.GetBytes("{}"))),
            "timeout" => Task.FromCanceled<TransportResponse>(new CancellationToken(canceled: true)),
            _ => Task.FromException<TransportResponse>(new TransportException("Cannot reach the backend: Connection refused")),
        };
    }

    private static List<string> Run(params object[] steps)
    {
        var watch = new BackendWatch(new Scripted(steps), Address);
        var told = new StringWriter();
        foreach (var _ in steps)
        {
            var request = new TransportRequest("LoginWithCustomID", ReadOnlyMemory<byte>.Empty, null, new Uri(Address + "/"));
            try
            {
                watch.SendAsync(request, new CancellationToken(canceled: true)).GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is TransportException or OperationCanceledException)
            {
            }
        }
        watch.Tell(told);
        return told.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    [Fact]
    public void A_backend_that_stops_answering_is_told_once_and_again_once_when_it_answers()
    {
        Assert.Equal(
        [
            $"[backend] {Address} is not answering (Cannot reach the backend: Connection refused); playing offline",
            $"[backend] {Address} answers again",
            $"[backend] {Address} is not answering (HTTP 503); playing offline",
            $"[backend] {Address} answers again",
            $"[backend] {Address} is not answering (no answer within the time-out); playing offline",
        ], Run(200, "refused", "refused", 200, 400, 503, 500, 200, "timeout", "refused"));
    }

    [Fact]
    public void A_run_against_an_address_nobody_answers_says_so_once_and_plays_offline()
    {
        var data = Directory.CreateTempSubdirectory("host-offline-").FullName;
        try
        {
            var address = $"http://127.0.0.1:{LoopbackServer.FreePort()}";

            var (exit, lines, problems) = HostProcess.Play(data, "--backend", address, "--frames", "900");

            Assert.Equal(0, exit);
            Assert.Equal($"state: {data} (level 1, 0 coins); backend: {address}", lines[0]);
            var told = Assert.Single(lines, l => l.StartsWith("[backend] "));
            Assert.StartsWith($"[backend] {address} is not answering (Cannot reach the backend: ", told);
            Assert.EndsWith("); playing offline", told);
            Assert.Contains("privacy policy: accepted", lines);
            Assert.DoesNotContain("[exception]", problems);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
