namespace Engine;

/// A seedable random source.
public sealed class Rng
{
    public static Rng Current { get; internal set; } = new(0);

    public Rng(int seed)
    {
        Seed = seed;
    }

    public int Seed { get; }
}
