/*
 * Checks what stops or slows the player on the track: walls, lasers, slow zones and crawl zones.
 * Each test builds a short track with TestLevels, holds the finger down, steps until a state flag
 * such as hit, pushBack or crawl changes, and then compares position, lives and animation flags.
 * Position is read as a fraction of the track, and an obstacle named "2" sends the runner to
 * respawnPos[1]. Waits are set just under and just over a delay to pin down its length.
 */
using Engine;

namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerRunnerTests
{
    /// <summary>
    /// A fraction from 0 to 1 in spite of the name, so 0.04 is a twenty-fifth of the track.
    /// </summary>
    private static double Percent(RaceRig race) => race.Player.splineFollower.ClampedPercent;

    [Fact]
    public void Each_hit_costs_a_life_and_sends_the_runner_to_its_checkpoint_and_the_third_ends_the_race()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(TestLevels.Run(40f)));
        TestLevels.Wall("2", 31f);
        // A second wall 0.3 behind the first: running into the pair must cost one life, not two.
        TestLevels.Wall("2", 31.3f);
        var checkpoint = race.Manager.respawnPos[1];
        race.Hold(true);

        // The race starts with 2 lives, so the first two hits leave 1 and 0 and the runner comes
        // back. The third, checked after the loop, leaves -1 and ends the race.
        foreach (var lives in new[] { 1, 0 })
        {
            Assert.True(race.StepUntil(() => race.Player.hit, 10f));
            Assert.Equal(lives, GameData.CurrentLives);
            Assert.True(race.Ui.aS!.Enabled);
            Assert.True(race.StepUntil(() => !race.Player.hit, 2.1f));
            Assert.Equal(checkpoint, Percent(race), 9);
            Assert.False(race.Ui.aS.Enabled);
            // The body must stand where the spline puts the checkpoint; a matching percent alone
            // would not show that it had moved.
            Assert.True(Vector3.Distance(race.Player.splineFollower.EvaluatePosition(checkpoint), race.Player.Transform.Position) < 1e-3f);
        }

        Assert.True(race.StepUntil(() => race.Ui.failPanel!.ActiveSelf, 10f));
        race.Step();
        Assert.Equal(-1, GameData.CurrentLives);
        Assert.False(race.Ui.uIPanel!.ActiveSelf);
        Assert.True(race.Manager.dontmove);
        Assert.True(race.Manager.aS!.Enabled);
        Assert.True(race.Player.playerAnim.GetBool("loose"));
        Assert.Equal(3, race.World.App.Vibrator.Count);
        // Leaves time for the runner to come to rest before its place is noted, then checks that
        // it has not moved 2 s later.
        race.StepFor(3f);
        var stopped = Percent(race);
        race.StepFor(2f);
        Assert.Equal(stopped, Percent(race));
        Assert.False(race.Player.splineFollower.Enabled);
    }

    [Fact]
    public void A_runner_hit_by_an_obstacle_whose_name_is_no_checkpoint_goes_back_to_the_start_and_runs_on()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(TestLevels.Run(40f)));
        var gate = TestLevels.Wall("gate", 31f);
        race.Hold(true);

        Assert.True(race.StepUntil(() => race.Player.hit, 10f));
        Assert.True(race.StepUntil(() => !race.Player.hit, 2.1f));
        Assert.Equal(0.0, Percent(race));
        Assert.Equal(0f, race.Player.DistanceTraveled);
        // The unusable name is reported as a warning that quotes it, and the race goes on from
        // position 0.
        Assert.Contains(race.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"gate\""));

        gate.SetActive(false);
        race.StepFor(1f);
        // Progress past a twentieth of the track shows that the runner really moves again, and not
        // just that its hit flag was cleared.
        Assert.True(Percent(race) > 0.05);
    }

    [Fact]
    public void A_laser_sends_the_runner_back_to_its_checkpoint_after_two_seconds_without_a_life_a_sound_or_a_vibration()
    {
        using var race = new RaceRig();
        // A beam standing still at a runner's middle.
        var beam = new SectionDescription(SectionKind.Run, 30f, [new ObstacleDescription(ObstacleKind.Laser, 14f, 0f, 0.1f)], CameraChange: false);
        TestLevels.Start(race, TestLevels.Of(beam));
        race.Hold(true);

        Assert.True(race.StepUntil(() => race.Player.hit, 10f));
        Assert.True(race.Player.dontMove);
        Assert.True(race.Player.playerAnim.GetBool("push"));
        Assert.False(race.Player.splineFollower.Enabled);
        // Holds the number of the section's checkpoint, the same one that is looked up as
        // respawnPos[1] below.
        Assert.Equal("2", race.Player.countname);
        Assert.False(race.Ui.aS!.Enabled);
        // Still held after 1.5 s and released within another 0.6, which places the return between
        // 1.5 and 2.1 s after the hit.
        race.StepFor(1.5f);
        Assert.True(race.Player.hit);

        Assert.True(race.StepUntil(() => !race.Player.hit, 0.6f));
        Assert.Equal(race.Manager.respawnPos[1], Percent(race), 9);
        Assert.False(race.Player.playerAnim.GetBool("push"));
        Assert.Equal(2, GameData.CurrentLives);
        Assert.Equal(0, race.World.App.Vibrator.Count);
    }

    [Fact]
    public void Letting_go_in_a_slow_zone_knocks_the_runner_back_a_twenty_fifth_of_the_track_for_a_life()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(TestLevels.Mode(SectionKind.Slow, 12f), TestLevels.Run(30f)));
        race.Hold(true);
        Assert.True(race.StepUntil(() => race.Player.pushBack, 5f));
        // The zone cuts the speed to 0.4 of the current maximum: 10 would become 4.
        Assert.Equal(0.4f * race.Player.currentMaxSpeed, race.Player.splineFollower.FollowSpeed);
        race.StepFor(0.3f);
        race.Hold(false);
        race.Step();
        // Taken after the step that handles the release, because the knock back is measured from
        // the place where the runner fell.
        var where = Percent(race);
        Assert.True(race.Player.playerAnim.GetBool("die"));
        Assert.True(race.Logged("Died!!"));

        // The life is still there 2.2 s after the fall and gone at 2.35 s, so it is lost at the
        // end of the fall, together with the move back. From 0.50 the runner would land at 0.46.
        race.StepFor(2.2f);
        Assert.Equal(2, GameData.CurrentLives);
        race.StepFor(0.15f);
        Assert.Equal(1, GameData.CurrentLives);
        Assert.Equal(where - 0.04, Percent(race), 6);
    }

    [Fact]
    public void A_crawl_zone_slows_the_runner_hides_the_dust_and_freezes_the_body_while_the_finger_is_up()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(TestLevels.Mode(SectionKind.Crawl, 14f), TestLevels.Run(20f)));
        var player = race.Player;
        race.Hold(true);
        race.StepFor(0.5f);
        Assert.True(player.smokeEffect.ActiveSelf);

        Assert.True(race.StepUntil(() => player.crawl, 5f));
        race.Step();
        // A fixed speed, unlike the slow zone's share of the maximum.
        Assert.Equal(4f, player.splineFollower.FollowSpeed);
        Assert.False(player.smokeEffect.ActiveSelf);
        race.Hold(false);
        race.Step();
        // Switching the animator off freezes the body in its pose; holding the finger again
        // switches it back on.
        Assert.False(player.playerAnim.Enabled);
        race.Hold(true);
        race.Step();
        Assert.True(player.playerAnim.Enabled);

        Assert.True(race.StepUntil(() => !player.crawl, 5f));
        // Leaving the zone must restore the full speed, or the runner would crawl for the rest of
        // the track.
        Assert.Equal(player.currentMaxSpeed, player.splineFollower.FollowSpeed);
        Assert.True(player.DistanceTraveled <= player.trackDistance);
    }
}
