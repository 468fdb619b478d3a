namespace Platform.Backend.Local;

/// The backend's random source for draws and outcomes; seedable, safe from any thread.
public sealed class BackendRandom(int? seed = null)
{
    private readonly Random _random = seed is { } s ? new Random(s) : new Random();
    private readonly Lock _gate = new();

    public int Next(int minInclusive, int maxExclusive)
    {
        lock (_gate) return _random.Next(minInclusive, maxExclusive);
    }

    public double NextDouble()
    {
        lock (_gate) return _random.NextDouble();
    }
}
