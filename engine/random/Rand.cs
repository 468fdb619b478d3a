namespace Engine;

/// Static access to the current world's random source.
public static class Rand
{
    public static float Value => Rng.Current.Value;

    public static int Range(int minInclusive, int maxExclusive) => Rng.Current.Range(minInclusive, maxExclusive);

    public static float Range(float min, float max) => Rng.Current.Range(min, max);
}
