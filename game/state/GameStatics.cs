/// The game's process-wide state (the stored values as read, the managers' instances, the rewards
/// layer, the materials) put back to its first-use values, for tests and benchmarks that start the
/// game more than once in one process.
internal static class GameStatics
{
    public static void Reset()
    {
        GameData.Reset();
        gamemanager.Instance = null;
        AudioManager.Instance = null;
        canvasmanager.Instance = null;
        RewardsLayer.Reset();
        materialmanager.Implement = null;
    }
}
