using Host;
using Platform.Backend.Transport;

namespace Host.Tests;

public sealed class CountingTransportTests
{
    // A wait that must give up; the call it waits for never answers.
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(50);
    // A wait that must end by itself: it only guards against one that never would. It also waits
    // for the thread pool to be quiet, which the other tests in this process keep busy now and then.
    private static readonly TimeSpan Patient = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_call_that_hangs_is_waited_for_once_and_then_no_longer_holds_up_the_frames()
    {
        var transport = new CountingTransport(new HangingTransport());

        var hung = transport.SendAsync(Request("Hang"), CancellationToken.None);
        Assert.False(transport.WaitForNewAnswers(Short));
        Assert.True(transport.WaitForNewAnswers(Patient));

        var answered = transport.SendAsync(Request("Quick"), CancellationToken.None);
        Assert.True(transport.WaitForNewAnswers(Patient));
        Assert.True(answered.IsCompletedSuccessfully);
        Assert.False(hung.IsCompleted);
        Assert.False(transport.Idle);
    }

    private static TransportRequest Request(string call) => new(call, ReadOnlyMemory<byte>.Empty, null, null);

    private sealed class HangingTransport : IBackendTransport
    {
        public Task<TransportResponse> SendAsync(TransportRequest request, CancellationToken cancellationToken) =>
            request.Call == "Hang" ? new TaskCompletionSource<TransportResponse>().Task : Task.FromResult(new TransportResponse(200, "{}"u8.ToArray()));
    }
}
