namespace Engine;

/// What a finished transfer produced, handed from the network thread to the main thread.
internal sealed record WebRequestOutcome(int StatusCode, byte[]? Bytes, string? Error, string? CharSet);
