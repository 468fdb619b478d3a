using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Platform.Backend.Transport;
using Wire;

namespace Host.Tests;

public sealed class BackendWatchTests
{
    private const string Address = "http://127.0.0.1:5080";

    /// Answers each call by the next step of a script: a status code (answered in the backend's
    /// form, with data or an error of its own), a status and a body, or a failure to reach.
    private sealed class Scripted(params object[] steps) : IBackendTransport
    {
        private int _next;

        public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken) => steps[_next++] switch
        {
            int status => Answer(status, status < 300
                ? """{"code":200,"status":"OK","data":{}}"""
                : $$"""{"code":{{status}},"status":"Error","error":"InvalidParams","errorCode":1000,"errorMessage":"no"}"""),
            (int status, string body) => Answer(status, body),
            "timeout" => Task.FromCanceled<TransportResponse>(new CancellationToken(canceled: true)),
            _ => Task.FromException<TransportResponse>(new TransportException("Cannot reach the backend: Connection refused")),
        };

        private static Task<TransportResponse> Answer(int status, string body) =>
            Task.FromResult(new TransportResponse(status, Encoding.UTF8.GetBytes(body)));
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
        watch.Tell(told, 0f);
        return Lines(told);
    }

    private static List<string> Lines(StringWriter told) =>
        told.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).ToList();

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

    /// An answer's body -> why it is not the backend's.
    [Theory]
    [InlineData("not json", "HTTP 200: not JSON")]
    [InlineData("[]", "HTTP 200: not an object")]
    [InlineData("{}", "HTTP 200: no data")]
    [InlineData("""{"code":200,"status":"OK"}""", "HTTP 200: no data")]
    public void An_answer_not_in_the_backends_form_is_told_once_as_such_and_a_real_answer_after_it_as_answering_again(string body, string why)
    {
        Assert.Equal(
        [
            $"[backend] {Address} is not answering as the backend does ({why}); playing offline",
            $"[backend] {Address} answers again",
        ], Run(200, (200, body), (200, body), 400, (200, body)).Take(2));
    }

    [Fact]
    public async Task A_call_unanswered_for_five_seconds_of_the_runs_clock_is_told_once_and_its_late_answer_as_answering_again()
    {
        var answer = new TaskCompletionSource<TransportResponse>();
        var watch = new BackendWatch(new Held(answer.Task), Address);
        var told = new StringWriter();
        var request = new TransportRequest("LoginWithCustomID", ReadOnlyMemory<byte>.Empty, null, new Uri(Address + "/"));

        var call = watch.SendAsync(request, CancellationToken.None);
        watch.Tell(told, 10f);
        watch.Tell(told, 14.9f);
        var beforeFiveSeconds = Lines(told);
        watch.Tell(told, 15f);
        watch.Tell(told, 40f);
        var overdue = Lines(told);
        answer.SetResult(new TransportResponse(200, Encoding.UTF8.GetBytes("""{"code":200,"status":"OK","data":{}}""")));
        await call;
        watch.Tell(told, 41f);

        Assert.Empty(beforeFiveSeconds);
        Assert.Equal([$"[backend] {Address} is not answering (no answer within 5 s); playing offline"], overdue);
        Assert.Equal($"[backend] {Address} answers again", Lines(told)[^1]);
    }

    /// Each call counts from when it was first seen, not from when an older one was answered.
    [Fact]
    public async Task A_call_that_outlives_an_older_one_is_told_five_seconds_after_it_was_first_seen()
    {
        var first = new TaskCompletionSource<TransportResponse>();
        var second = new TaskCompletionSource<TransportResponse>();
        var answers = new Queue<Task<TransportResponse>>([first.Task, second.Task]);
        var watch = new BackendWatch(new Next(answers), Address);
        var told = new StringWriter();
        var request = new TransportRequest("GetTitleData", ReadOnlyMemory<byte>.Empty, null, new Uri(Address + "/"));

        var calls = new[] { watch.SendAsync(request, CancellationToken.None), watch.SendAsync(request, CancellationToken.None) };
        watch.Tell(told, 10f);
        first.SetResult(new TransportResponse(200, Encoding.UTF8.GetBytes("""{"code":200,"status":"OK","data":{}}""")));
        await calls[0];
        watch.Tell(told, 12f);
        watch.Tell(told, 15f);

        Assert.Equal([$"[backend] {Address} is not answering (no answer within 5 s); playing offline"], Lines(told));
        second.SetCanceled();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => calls[1]);
    }

    private sealed class Next(Queue<Task<TransportResponse>> answers) : IBackendTransport
    {
        public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken) => answers.Dequeue();
    }

    private sealed class Held(Task<TransportResponse> answer) : IBackendTransport
    {
        public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken) => answer;
    }

    [Fact]
    public void A_run_against_an_address_nobody_answers_says_so_once_and_plays_offline()
    {
        var data = Directory.CreateTempSubdirectory("host-offline-").FullName;
        try
        {
            var address = $"http://127.0.0.1:{StubHttpServer.FreePort()}";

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

    /// What a server at the address answers every login with.
    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[]", "not an object")]
    public void A_run_against_a_server_that_answers_but_not_as_the_backend_does_says_so_once_on_the_output_and_nothing_per_call(string body,
        string why)
    {
        var data = Directory.CreateTempSubdirectory("host-garbled-").FullName;
        using var server = new FixedAnswerServer(200, body);
        try
        {
            var address = server.Address;

            var (exit, lines, problems) = HostProcess.Play(data, "--backend", address, "--frames", "1800");

            Assert.Equal(0, exit);
            Assert.Equal([$"[backend] {address} is not answering as the backend does (HTTP 200: {why}); playing offline"],
                lines.Where(l => l.StartsWith("[backend] ")));
            Assert.DoesNotContain("[backend]", problems);
            Assert.Contains("privacy policy: accepted", lines);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_run_against_a_server_that_takes_the_call_and_never_answers_says_so_once_in_a_fast_run()
    {
        var data = Directory.CreateTempSubdirectory("host-silent-").FullName;
        // Connections wait in the listener's backlog: taken, and never answered.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

            var (exit, lines, _) = HostProcess.Play(data, "--backend", address, "--frames", "900");

            Assert.Equal(0, exit);
            // Within five seconds of the run's clock, or at the client's own time-out on a machine slow enough to reach it first.
            var told = Assert.Single(lines, l => l.StartsWith("[backend] "));
            Assert.Matches($@"^\[backend\] {Regex.Escape(address)} is not answering \(no answer within (5 s|the time-out)\); playing offline$", told);
            Assert.Contains("privacy policy: accepted", lines);
        }
        finally
        {
            listener.Stop();
            Directory.Delete(data, recursive: true);
        }
    }
}
