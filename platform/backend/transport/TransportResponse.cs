/*
 * Carries an answer's status code and undecoded body; equality compares the body's memory region,
 * not its bytes.
 */
namespace Platform.Backend.Transport;

public readonly record struct TransportResponse(int StatusCode, ReadOnlyMemory<byte> Body);
