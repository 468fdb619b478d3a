/// The rewards layer the menus use: the facade unless a test put its own in.
internal static class RewardsLayer
{
    public static IRewardsLayer Current { get; set; } = new VelmoranthLayer();

    internal static void Reset() => Current = new VelmoranthLayer();
}
