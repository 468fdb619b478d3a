using Engine;

namespace Game.Tests.Race;

/// The game's process-wide state, put back to its first-use values.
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
