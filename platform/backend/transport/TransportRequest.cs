namespace Platform.Backend.Transport;

public sealed class TransportRequest(string call, ReadOnlyMemory<byte> body, string? sessionTicket, Uri? baseAddress)
{
    public string Call { get; } = call;

    public ReadOnlyMemory<byte> Body { get; } = body;

    public string? SessionTicket { get; } = sessionTicket;

    /// Where an HTTP transport posts to: "{base}/Client/{Call}". Ends with a slash.
    public Uri? BaseAddress { get; } = baseAddress;

    // The ticket is a credential: never part of any text made from a request.
    public override string ToString() => $"Client/{Call} ({Body.Length} bytes)";
}
