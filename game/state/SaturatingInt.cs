/// Additions of the game's stored amounts: a sum past the type's range stops at its end instead of
/// wrapping round to the other sign.
public static class SaturatingInt
{
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);
}
