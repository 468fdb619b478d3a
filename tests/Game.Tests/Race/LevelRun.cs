using Host.Autopilot;

namespace Game.Tests.Race;

/// What happened when the autopilot's finger policy ran a level.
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
    /// Runs a level from its Play press with the finger policy, until the player qualifies,
    /// fails, or the time runs out.
    public static LevelRun Play(RaceRig race, int level, float maxSeconds)
    {
        race.StartRace(level);
        var pilot = new FingerPolicy();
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
        }, maxSeconds, () => race.Hold(pilot.Decide(race.Player)));
        return new LevelRun(level, finaleAt, race.Manager.rotate, race.Ui.failPanel!.ActiveSelf, GameData.CurrentLives,
            winPosAtFinale, pilot.Releases, race.Player.trackDistance);
    }
}
