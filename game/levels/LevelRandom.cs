/// A small deterministic generator (SplitMix64) for level content, so a level's layout never
/// depends on the runtime's random implementation.
internal sealed class LevelRandom
{
    private ulong _state;

    public LevelRandom(int seed) => _state = 0x9E3779B97F4A7C15UL * (ulong)(seed + 1);

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// 0 (inclusive) to 1 (exclusive).
    public float Value() => (Next() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Value();

    /// minInclusive to maxExclusive.
    public int Range(int minInclusive, int maxExclusive) =>
        minInclusive + (int)(Next() % (ulong)Math.Max(1, maxExclusive - minInclusive));

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Range(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }
}
