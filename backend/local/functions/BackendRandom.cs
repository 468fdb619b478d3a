using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Backend.Local;

/// The backend's random source for draws and outcomes, safe from any thread. With a seed the
/// draws repeat run after run (tests, reproducible runs); without one they come from the system's
/// cryptographic source, so no earlier draw or start time tells the next one.
public sealed class BackendRandom(int? seed = null)
{
    private readonly Random? _seeded = seed is { } s ? new Random(s) : null;
    private readonly Lock _gate = new();

    public int Next(int minInclusive, int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minInclusive, maxExclusive);
        // An empty range gives its bound, as the seeded source does.
        if (_seeded == null) return minInclusive == maxExclusive ? minInclusive : RandomNumberGenerator.GetInt32(minInclusive, maxExclusive);
        lock (_gate) return _seeded.Next(minInclusive, maxExclusive);
    }

    public double NextDouble()
    {
        if (_seeded == null)
        {
            Span<byte> bytes = stackalloc byte[8];
            RandomNumberGenerator.Fill(bytes);
            return (BinaryPrimitives.ReadUInt64LittleEndian(bytes) >> 11) * (1.0 / (1UL << 53));
        }
        lock (_gate) return _seeded.NextDouble();
    }
}
