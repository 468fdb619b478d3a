using Engine;

/// The race manager's state that the scenery reads. Until the level's race manager exists these
/// are plain values the level sets; afterwards they read gamemanager.Instance.
internal static class RaceReads
{
    /// gamemanager.gameStart: the race is running.
    internal static bool GameStart { get; set; }

    /// gamemanager.playerPos: the point the referee faces.
    internal static Transform? PlayerPos { get; set; }

    internal static void Reset()
    {
        GameStart = false;
        PlayerPos = null;
    }
}
