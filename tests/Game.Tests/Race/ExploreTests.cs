/*
 * Plays levels with an automatic player and prints what happens, for a person to read. Nothing is
 * asserted, so a test here fails when something throws and passes even when the race is lost. One
 * method sweeps levels 1 to 30 through LevelRun.Play and prints each result with up to five
 * errors. The other drives a single level with a ScriptedPlayer, printing every change of lives, a
 * trace of a chosen time window and the state after the finale. SEED, LEVEL and FROM are read from
 * the environment, and text that is not a number makes the parse throw.
 */
using Xunit.Abstractions;

namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class ExploreTests(ITestOutputHelper output)
{
    [Fact]
    public void All_levels()
    {
        for (var level = 1; level <= 30; level++)
        {
            using var race = new RaceWorld(seed: int.Parse(Environment.GetEnvironmentVariable("SEED") ?? "7"));
            var run = LevelRun.Play(race, level, 400f);
            output.WriteLine(run.ToString());
            foreach (var e in race.Errors.Take(5)) output.WriteLine("  ERR " + e);
        }
    }

    [Fact]
    public void One_level()
    {
        var level = int.Parse(Environment.GetEnvironmentVariable("LEVEL") ?? "3");
        using var race = new RaceWorld(seed: 7);
        var d = LevelDesigner.Describe(level);
        foreach (var s in d.Sections) output.WriteLine($"{s.Kind} {s.Length} {string.Join(",", s.Obstacles)}");
        output.WriteLine("stops " + d.BotStopSpacing);
        race.StartRace(level);
        // Subscribed after StartRace, so lives set during the start are not printed. The obstacle
        // named is the enemy trigger nearest along z, an estimate and not the collider that
        // reported the hit.
        GameData.CurrentLivesChanged += lives =>
        {
            var p = race.Player;
            var near = Engine.EngineObject.FindAll<Engine.BoxCollider>().Where(c => c.IsTrigger && c.CompareTag("enemy"))
                .OrderBy(c => MathF.Abs(c.Transform.Position.z - p.Transform.Position.z)).First();
            output.WriteLine($"HIT lives={lives} t={race.Now:F1} z={p.Transform.Position.z:F1} pb={p.pushBack} by {near.Transform.Parent?.Name}/{near.Name} at {near.Transform.Position} crawl={p.crawl} swim={p.swim}");
        };
        var pilot = new ScriptedPlayer(race);
        var next = 0f;
        race.StepUntil(() =>
        {
            // The first check prints and moves the mark to 1000, past the 200 s limit below. A
            // smaller step gives repeated lines.
            if (race.Now >= next)
            {
                next += 1000f;
                var p = race.Player;
                output.WriteLine($"t={race.Now:F1} P z={p.Transform.Position.z:F1} hit={p.hit} dm={p.dontMove} gdm={race.Manager.dontmove} lives={GameData.CurrentLives} win={race.Manager.winPos} | " +
                    string.Join(" | ", race.Bots.Select(b => $"{b.Name} z={b.Transform.Position.z:F1} sp={b.sF.FollowSpeed:F1} en={b.sF.Enabled} h={b.hit}")));
            }
            // Without FROM the window is -1 to 0.2, so little more than the start is traced.
            // FROM=12 traces 12 to 13.2.
            var from = float.Parse(Environment.GetEnvironmentVariable("FROM") ?? "-1");
            if (race.Now >= from && race.Now <= from + 1.2f)
            {
                var p = race.Player;
                var arms = Engine.EngineObject.FindAll<punch>().Concat<Engine.Behaviour>(Engine.EngineObject.FindAll<glovesObs>())
                    .Where(a => MathF.Abs(a.Transform.Position.z - p.Transform.Position.z) < 5f && MathF.Abs(a.Transform.Position.x - p.Transform.Position.x) < 2.5f);
                output.WriteLine($"t={race.Now:F3} z={p.Transform.Position.z:F2} held={Engine.Input.PointerHeld} en={p.splineFollower.Enabled} " + string.Join(" ", arms.Select(a => $"{a.GetType().Name} x={a.Transform.Position.x:F1} yaw={a.Transform.EulerAngles.y:F0}")));
            }
            return race.Manager.rotate || race.Ui.failPanel!.ActiveSelf;
        }, 200f, pilot.Decide);
        // Lets the finale play on before the tiles, panels and tags are read.
        race.StepFor(8f);
        output.WriteLine($"tiles dropped {Engine.EngineObject.FindAll<balls>().Count(b => b.Transform.LocalPosition.y < -0.2f)} of {Engine.EngineObject.FindAll<balls>().Length}; win panel {race.Ui.winPanel!.ActiveSelf}; timescale {Engine.Time.TimeScale}; cam {Engine.Camera.Main!.Name}");
        foreach (var b in race.Bots) output.WriteLine($"{b.Name} {b.Tag} {b.Transform.Position} over={b.over} loose={b.loose}");
        output.WriteLine($"player {race.Player.Tag} {race.Player.Transform.Position}");
        foreach (var e in race.Log.Entries.Where(e => !e.Text.StartsWith("Working")).Take(200)) output.WriteLine("  LOG " + e.Text);
    }
}
