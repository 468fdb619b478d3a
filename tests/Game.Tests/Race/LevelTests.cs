/*
 * Checks the thirty levels at three depths. The first test loads each scene and compares it with
 * its LevelDescription and with what the race code looks up by name, tag and child order. The
 * second works on descriptions alone, with no scene, for repeatability and growing difficulty. The
 * last plays chosen levels through LevelRun with the finger policy, to show that they can be
 * finished.
 */
using System.Globalization;
using Engine;

namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class LevelTests
{
    [Fact]
    public void All_thirty_level_scenes_build_without_errors_and_keep_the_scene_contract()
    {
        // One rig serves all thirty loads, so state left behind by one level can show up as an
        // error in a later one.
        using var race = new RaceRig();
        for (var level = 1; level <= 30; level++)
        {
            race.Load(level);
            race.Step();

            Assert.Equal(level, race.World.Scenes.ActiveScene.BuildIndex);
            var runners = race.Manager.Particpants!;
            var description = LevelDesigner.Describe(level);
            Assert.Equal(description.RunnerCount, runners.ChildCount);
            // Order matters here: the bots come first and the player is the last child, which is
            // why the range stops one short.
            Assert.All(Enumerable.Range(0, runners.ChildCount - 1), i => Assert.True(runners.GetChild(i).CompareTag("AI")));
            Assert.True(runners.GetChild(runners.ChildCount - 1).CompareTag("Player"));
            Assert.True(description.BotNames.Count >= description.BotCount);
            Assert.All(new[] { "firstpos", "lastpos", "crown" }, name => Assert.NotNull(Node.Find(name)));
            Assert.Single(EngineObject.FindAll<gamemanager>());
            Assert.True(Camera.Main!.GetComponent<CameraFollow>()!.mainCamera);
            Assert.Equal(description.Sections.Count, race.Manager.respawnPos.Length);
            Assert.Equal(description.RunnerCount, race.Ui.uIPanel!.Transform.Find("distanceMeter")!.ChildCount);
            foreach (var obstacle in EngineObject.FindAll<Collider>().Where(c => c.CompareTag("enemy")))
            {
                // An obstacle's name is the 1-based number of its checkpoint, so "2" leads to
                // respawnPos[1]. A name that is not a number makes this parse throw and fails the
                // test.
                var number = int.Parse(obstacle.Name, CultureInfo.InvariantCulture);
                Assert.InRange(number, 1, race.Manager.respawnPos.Length);
            }
            // Something on every track costs a life; a laser only sends a runner back.
            Assert.Contains(EngineObject.FindAll<Collider>(), c => c.IsTrigger && c.CompareTag("enemy"));
            Assert.Empty(race.Errors);
        }
    }

    [Fact]
    public void A_level_depends_only_on_its_number_and_later_levels_are_longer_with_more_obstacles()
    {
        // Turns a description into text so that its nested lists are compared by content. A new
        // field that shapes a level has to be added here to be covered.
        static string Layout(LevelDescription d) => string.Join(";", d.Sections.Select(s => $"{s.Kind}:{s.Length}:{string.Join(",", s.Obstacles)}"))
            + $"|{d.BotCount}|{string.Join(",", d.BotNames)}|{d.BotStopSpacing}";

        Assert.Equal(Layout(LevelDesigner.Describe(12)), Layout(LevelDesigner.Describe(12)));
        Assert.Equal(30, Enumerable.Range(1, 30).Select(n => Layout(LevelDesigner.Describe(n))).Distinct().Count());
        var first = LevelDesigner.Describe(1);
        var last = LevelDesigner.Describe(30);
        Assert.True(last.TrackLength > 2f * first.TrackLength);
        Assert.True(last.ObstacleCount > 4 * first.ObstacleCount);
        Assert.True(LevelDesigner.Describe(25).Sections.SelectMany(s => s.Obstacles).Select(o => o.Kind).Distinct().Count() >= 4);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(14)]
    [InlineData(23)]
    [InlineData(30)]
    public void A_player_who_holds_the_finger_and_lets_go_in_front_of_obstacles_reaches_the_finale(int level)
    {
        // The fixed seed keeps the run repeatable.
        using var race = new RaceRig(seed: 11);

        var run = LevelRun.Play(race, level, maxSeconds: 150f);

        // FinaleAt stays NaN when the final push never began within the 150 s. NaN equals nothing,
        // itself included, hence IsNaN.
        Assert.False(float.IsNaN(run.FinaleAt), $"Level {level} was not finished: {run}.");
        Assert.False(run.Failed, run.ToString());
        // Zero lives is still a race being run; the loss comes at -1.
        Assert.True(run.LivesLeft >= 0);
        Assert.Empty(race.Errors);
    }
}
