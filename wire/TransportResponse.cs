/*
 * Pairs the HTTP status with the JSON envelope's bytes.
 */
namespace Wire;

public readonly record struct TransportResponse(int StatusCode, ReadOnlyMemory<byte> Body);
