using Engine;

/// Hands the race manager's start flag and player point to the scenery, which reads them
/// through RaceReads.
internal sealed class SceneryLink : Behaviour
{
    protected override void OnCreated() => RaceReads.GameStart = false;

    protected override void OnStart() => RaceReads.PlayerPos = gamemanager.Instance!.playerPos;

    protected override void OnFrame() => RaceReads.GameStart = gamemanager.Instance!.gameStart;
}
