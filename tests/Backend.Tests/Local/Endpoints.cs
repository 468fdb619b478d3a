using System.Collections.Concurrent;
using System.Text;
using Wire;

namespace Backend.Tests.Local;

/// Answers every call with the same status and body.
internal sealed class FixedEndpoint(int status, string body) : IBackendEndpoint
{
    public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> request) =>
        new(status, Encoding.UTF8.GetBytes(body));
}

/// Passes calls on and keeps what went by.
internal sealed class RecordingEndpoint(IBackendEndpoint inner) : IBackendEndpoint
{
    public ConcurrentQueue<(string Call, string? Ticket, string Answer)> Calls { get; } = new();

    public TransportResponse Handle(string call, string? sessionTicket, ReadOnlyMemory<byte> body)
    {
        var answer = inner.Handle(call, sessionTicket, body);
        Calls.Enqueue((call, sessionTicket, Encoding.UTF8.GetString(answer.Body.Span)));
        return answer;
    }
}
