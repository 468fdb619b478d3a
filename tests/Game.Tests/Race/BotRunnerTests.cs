/*
 * Checks the computer runners in a race: their names, how they wait for obstacles, what a hit or a
 * laser does to them and how they stop when the race is decided. Most tests start a small level,
 * step the race until a bot's flag changes and then read its spline follower and animator. A
 * disabled follower, sF, means the bot stands still, hit marks a bot that was caught, and the
 * manager's respawnPos gives the place it returns to.
 */
namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class BotRunnerTests
{
    [Fact]
    public void Each_bot_takes_a_name_of_its_own_from_the_list_and_removes_it()
    {
        using var race = new RaceRig(seed: 3);
        TestLevels.Load(race, TestLevels.Of());
        race.Step();

        var names = race.Bots.Select(b => b.Name).ToList();
        Assert.Equal(4, names.Distinct().Count());
        Assert.All(names, n => Assert.Contains(n, new[] { "Ada", "Bo", "Cy", "Di", "Ed", "Flo" }));
        // The list holds six names and four bots take one each, so two must remain.
        Assert.Equal(2, race.Manager.randomNames.Count);
        Assert.Empty(race.Manager.randomNames.Intersect(names));
    }

    [Fact]
    public void A_bot_waits_in_front_of_an_obstacle_it_sees_and_runs_again_the_first_frame_the_way_is_clear()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(TestLevels.Run(40f)));
        var wall = TestLevels.Wall("2", 31f);
        var bot = race.Bots[0];

        Assert.True(race.StepUntil(() => !bot.sF.Enabled, 5f));
        var waitingAt = bot.Transform.Position.z;
        // Works out to a bot that stops between z 25.95 and 26.45.
        Assert.InRange(31f - 0.25f - (waitingAt + 0.8f), 3.5f, 4f);
        Assert.False(bot.hit);
        Assert.False(bot.aiAnim.GetBool("run"));

        // Another tag ahead changes nothing: the bot keeps waiting.
        wall.Tag = "Untagged";
        race.StepFor(0.5f);
        Assert.False(bot.sF.Enabled);
        Assert.Equal(waitingAt, bot.Transform.Position.z);

        // With nothing ahead, one step is enough to switch the follower and the run animation on
        // again.
        wall.SetActive(false);
        race.Step();
        Assert.True(bot.sF.Enabled);
        Assert.True(bot.aiAnim.GetBool("run"));
    }

    [Fact]
    public void Bots_see_a_laser_beam_low_enough_to_catch_them_wait_for_it_to_rise_and_pass_it_uncaught()
    {
        using var race = new RaceRig();
        var laserSection = new SectionDescription(SectionKind.Run, 30f, [new ObstacleDescription(ObstacleKind.Laser, 14f, 1f, 0.1f)], CameraChange: false);
        TestLevels.Start(race, TestLevels.Of(laserSection));
        // The section begins at z 16 and the laser stands 14 into it, so the beam is at z 30.
        var beamZ = 16f + 14f;
        var caught = 0;
        var waited = new HashSet<enemyscript>();
        // Each bot's hit flag from the frame before, so that a catch is counted once, when the
        // flag rises, and not in every frame it stays up.
        var was = race.Bots.ToDictionary(b => b, b => false);

        Assert.True(race.StepUntil(() =>
        {
            foreach (var bot in race.Bots)
            {
                // A laser's catch leaves the bot free to move; an obstacle's hit does not.
                if (bot.hit && !was[bot] && !bot.dontMove) caught++;
                was[bot] = bot.hit;
                if (!bot.sF.Enabled && !bot.hit && bot.Transform.Position.z < beamZ) waited.Add(bot);
            }
            return race.Bots.All(b => b.Transform.Position.z > beamZ + 1f);
        }, 30f), "A bot never got past the laser.");

        Assert.Equal(0, caught);
        // Without a bot that really waited, the run could pass just because the beam happened to
        // be high each time.
        Assert.NotEmpty(waited);
        Assert.Equal(2, GameData.CurrentLives);
    }

    [Fact]
    public void A_bot_hit_by_what_it_did_not_see_plays_die_and_is_back_at_its_checkpoint_without_touching_the_lives()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(TestLevels.Run(40f)));
        // Low enough for the bot to miss it while looking ahead, yet high enough to be run into.
        TestLevels.Wall("2", 31f, height: 0.5f);
        var bot = race.Bots[0];

        Assert.True(race.StepUntil(() => bot.hit, 5f));
        Assert.True(bot.aiAnim.GetBool("die"));
        Assert.True(race.StepUntil(() => !bot.hit, 2.1f));
        // Bots[0] belongs to respawnPos[1], not to index 0. The percent is read in the very frame
        // that clears hit, before the bot has run on.
        Assert.Equal(race.Manager.respawnPos[1], bot.sF.ClampedPercent, 9);
        Assert.False(bot.aiAnim.GetBool("die"));
        Assert.Equal(2, GameData.CurrentLives);
        Assert.Equal(0, race.World.App.Vibrator.Count);
    }

    [Fact]
    public void A_bot_caught_by_a_laser_plays_die_runs_on_while_its_way_is_clear_and_is_back_at_its_checkpoint_two_seconds_later()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(TestLevels.Run(40f)));
        TestLevels.Beam("2", 31f);
        var bot = race.Bots[0];

        Assert.True(race.StepUntil(() => bot.hit, 5f));
        Assert.True(bot.aiAnim.GetBool("die"));
        // Unlike a hit by an obstacle, a laser's catch sets neither flag, so the follower keeps
        // moving during the die animation.
        Assert.False(bot.wait || bot.dontMove);
        var caughtAt = bot.sF.ClampedPercent;
        race.StepFor(1f);
        Assert.True(bot.sF.ClampedPercent > caughtAt + 0.01);

        // Together with the second already stepped this allows 2.1 s from the catch to the return.
        Assert.True(race.StepUntil(() => !bot.hit, 1.1f));
        Assert.Equal(race.Manager.respawnPos[1], bot.sF.ClampedPercent, 9);
        Assert.False(bot.aiAnim.GetBool("die"));
        Assert.Equal(2, GameData.CurrentLives);
    }

    [Fact]
    public void Once_every_place_is_taken_each_bot_still_on_its_track_stops_for_good_and_plays_loose()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(TestLevels.Run(40f)));
        race.StepFor(0.5f);

        // Fills the places by hand, so that no runner has to reach the finish first.
        race.Manager.winPos = race.Manager.playerList.Count - 1;
        race.Step();
        // Positions are taken one step after the places ran out and must be exactly the same a
        // second later.
        var stoppedAt = race.Bots.Select(b => b.Transform.Position.z).ToList();
        race.StepFor(1f);

        Assert.All(race.Bots, b => Assert.True(b.over && !b.sF.Enabled && b.aiAnim.GetBool("loose")));
        Assert.Equal(stoppedAt, race.Bots.Select(b => b.Transform.Position.z));
    }
}
