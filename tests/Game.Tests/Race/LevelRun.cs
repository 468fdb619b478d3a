namespace Game.Tests.Race;

/// What happened when the scripted player ran a level.
internal sealed record LevelRun(
    int Level,
    float FinaleAt,
    bool Qualified,
    bool Failed,
    int LivesLeft,
    int WinPosAtFinale,
    int Releases,
    float TrackLength)
{
    /// Runs a level from its Play press with the scripted player, until the player qualifies,
    /// fails, or the time runs out.
    public static LevelRun Play(RaceWorld race, int level, float maxSeconds)
    {
        race.StartRace(level);
        var pilot = new ScriptedPlayer(race);
        var start = race.World.Time.UnscaledTime;
        var finaleAt = float.NaN;
        var winPosAtFinale = -1;
        race.StepUntil(() =>
        {
            if (float.IsNaN(finaleAt) && race.Player.GetComponent<playerForce>()!.Enabled)
            {
                finaleAt = race.World.Time.UnscaledTime - start;
                winPosAtFinale = race.Manager.winPos;
            }
            return race.Manager.rotate || race.Ui.failPanel!.ActiveSelf;
        }, maxSeconds, pilot.Decide);
        return new LevelRun(level, finaleAt, race.Manager.rotate, race.Ui.failPanel!.ActiveSelf, GameData.CurrentLives,
            winPosAtFinale, pilot.Releases, race.Player.trackDistance);
    }
}
