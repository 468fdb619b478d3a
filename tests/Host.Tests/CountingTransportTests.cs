using Host;
using Platform.Backend.Transport;

namespace Host.Tests;

public sealed class CountingTransportTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMilliseconds(50);

    [Fact]
    public void A_call_that_hangs_is_waited_for_once_and_then_no_longer_holds_up_the_frames()
    {
        var transport = new CountingTransport(new HangingTransport());

        var hung = transport.SendAsync(Request("Hang"), CancellationToken.None);
        Assert.False(transport.WaitForNewAnswers(Limit));
        Assert.True(transport.WaitForNewAnswers(Limit));

        var answered = transport.SendAsync(Request("Quick"), CancellationToken.None);
        Assert.True(transport.WaitForNewAnswers(TimeSpan.FromSeconds(30)));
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
