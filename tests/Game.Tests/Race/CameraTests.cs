/*
 * Checks the race cameras from the introduction to the closing shots. The first tests cover
 * hand-overs, where one camera travels to the next, is switched off on arrival and leaves the next
 * as Camera.Main; the manager's dontmove flag holds the player meanwhile. The last two follow the
 * camera after a win and after a loss. Times there come in two kinds: the orbit's timer counts
 * game time, while the test measures unscaled time, which differs during slow motion.
 */
using Engine;

namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class CameraTests
{
    [Fact]
    public void The_introduction_camera_travels_to_the_start_camera_and_its_arrival_starts_the_race_with_the_hud()
    {
        using var race = new RaceRig();
        TestLevels.Load(race, TestLevels.Of());
        race.Step();
        var intro = Camera.Main!.GetComponent<CameraFollow>()!;
        Assert.True(intro.mainCamera);

        race.Manager.StartGameMethod();
        race.StepFor(3f);
        // Three seconds in, the camera is still travelling. The start has to come from its
        // arrival, within the next three seconds.
        Assert.False(race.Manager.gameStart);
        Assert.True(race.StepUntil(() => race.Manager.gameStart, 3f));

        Assert.False(intro.Node.ActiveSelf);
        Assert.Equal("camera 1", Camera.Main!.Name);
        Assert.True(race.Logged("changecamera!!"));
        Assert.True(race.Ui.uIPanel!.ActiveSelf);
        Assert.False(race.Ui.menuPanel!.ActiveSelf);
        Assert.All(race.Ui.getSetGoImageList, image => Assert.False(image.ActiveSelf));
    }

    [Fact]
    public void A_section_hand_over_freezes_the_player_until_the_next_camera_is_near_and_happens_only_once()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of(new SectionDescription(SectionKind.Crawl, 14f, [], CameraChange: true)));
        var first = Camera.Main!;
        race.Hold(true);

        Assert.True(race.StepUntil(() => race.Manager.dontmove, 3f));
        race.Step();
        // Read one frame after dontmove was seen, so that a move made in the frame that set it
        // doesn't count as movement during the freeze.
        var frozenAt = race.Player.splineFollower.ClampedPercent;
        Assert.True(race.StepUntil(() => !race.Manager.dontmove, 2f));
        Assert.Equal(frozenAt, race.Player.splineFollower.ClampedPercent);
        // The freeze ends when the next camera is near, so the old one may stay active for up to a
        // second longer.
        Assert.True(race.StepUntil(() => !first.Node.ActiveSelf, 1f));
        Assert.Equal("camera 2", Camera.Main!.Name);

        // Sent back behind the hand-over, the player passes it again without a second freeze.
        race.Player.splineFollower.SetPercent(0.1);
        var frozenAgain = false;
        race.StepUntil(() => race.Player.splineFollower.ClampedPercent > frozenAt + 0.05, 3f, () => frozenAgain |= race.Manager.dontmove);
        Assert.False(frozenAgain);
        // One message comes from the introduction camera at the start and one from this hand-over.
        // A repeated hand-over would add a third.
        Assert.Equal(2, race.Log.Entries.Count(e => e.Text == "changecamera!!"));
    }

    [Theory]
    [InlineData("Jump")]
    [InlineData("Slow")]
    public void A_hand_over_into_a_zone_that_takes_the_finger_away_freezes_even_the_fastest_player_before_the_zone(string kind)
    {
        var zone = Enum.Parse<SectionKind>(kind);
        // Each speed meets the hand-over at another point of its last frame's stride.
        for (var upgrades = 0; upgrades <= GameData.SpeedUpgradeTimesMax + 1; upgrades++)
        {
            using var race = new RaceRig();
            // Set after the rig is made and before the level starts. Every speed gets a fresh
            // race, up to one upgrade beyond the maximum.
            GameData.SpeedUpgradedTimes = upgrades;
            TestLevels.Start(race, TestLevels.Of(new SectionDescription(zone, 18f, [], CameraChange: true), TestLevels.Run(20f)));
            race.Hold(true);

            // End of the zone, z 34. If the freeze came inside the zone, the player could be left
            // there without the finger's input and the wait would time out.
            var end = 16f + 18f;
            Assert.True(race.StepUntil(() => race.Player.Transform.Position.z > end, 15f),
                $"At speed {race.Player.currentMaxSpeed} stuck at z {race.Player.Transform.Position.z} in the {zone} zone.");
        }
    }

    [Fact]
    public void The_win_orbit_closes_in_at_ten_then_nine_units_a_game_second_facing_the_player_then_glides_to_the_last_pose_and_shows_the_win_panel()
    {
        using var race = new RaceRig();
        race.StartAlone();
        Assert.True(race.StepUntil(() => race.Manager.rotate, 15f));
        var camera = EngineObject.FindFirst<CameraFollow>()!;
        var t = camera.Transform;
        var rotatedAt = race.World.Time.UnscaledTime;
        // Unscaled seconds at which the speed drops to nine and the glide begins. They stay null
        // until first seen, and ??= keeps that first time.
        float? nineFrom = null, glideFrom = null;

        while (!race.Ui.winPanel.ActiveSelf)
        {
            Assert.True(race.World.Time.UnscaledTime - rotatedAt < 10f, "The win panel never came.");
            // Taken before the step, since the timer's value at the start of a frame decides which
            // speed that frame uses.
            var (from, timer) = (t.Position, camera.timer);
            race.Step();
            // From 3 s of game time the orbit is over: the timer must stand still, and the speed
            // and facing checks no longer apply.
            if (timer >= 3f)
            {
                glideFrom ??= race.World.Time.UnscaledTime - rotatedAt;
                Assert.Equal(timer, camera.timer);
                continue;
            }
            var dt = camera.timer - timer;
            Assert.Equal(Time.DeltaTime, dt, 5);
            if (timer >= 1.8f) nineFrom ??= race.World.Time.UnscaledTime - rotatedAt;
            var allowed = (timer < 1.8f ? 10f : 9f) * dt;
            var moved = Vector3.Distance(from, t.Position);
            // The camera moves at full speed unless its target is nearer. With 0.01 s of game time
            // it covers 0.1 units at speed ten, or less if the target is closer than that.
            Assert.Equal(MathF.Min(allowed, Vector3.Distance(from, camera.cameraRotate!.Position)), moved, 3);
            var toPlayer = (camera.Player!.Position - t.Position).normalized;
            Assert.True(Vector3.Dot(t.Forward, toPlayer) > 0.999f, "The camera looked away from the player.");
        }

        // The first 1.8 s of game time run at half speed: 3.6 s of frames, then 1.2 s more at full speed.
        Assert.InRange(nineFrom!.Value, 3.6f - 3 * RaceRig.Dt, 3.6f + 3 * RaceRig.Dt);
        Assert.InRange(glideFrom!.Value, 4.8f - 3 * RaceRig.Dt, 4.8f + 3 * RaceRig.Dt);
        Assert.True(Vector3.Distance(t.Position, camera.lastPos!.Position) < 3f);
    }

    [Fact]
    public void In_the_closing_shot_of_a_lost_race_the_camera_closes_in_around_the_player_and_stays_within_ten_units()
    {
        using var race = new RaceRig();
        TestLevels.Start(race, TestLevels.Of());
        // Takes every place without the player, which makes the race lost at once.
        race.Manager.winPos = race.Manager.playerList.Count - 1;
        var camera = Camera.Main!.Transform;
        var player = race.Player.Transform.Position;
        // About 29.7 units away, well outside the limit of ten, so the camera has to close in. The
        // check on x below shows that it also moves sideways around the player.
        camera.Position = player + new Vector3(0f, 10f, -28f);
        var before = Vector3.Distance(camera.Position, player);

        race.StepFor(1f);

        var after = Vector3.Distance(camera.Position, player);
        Assert.InRange(before - after, 2f, 2.6f);
        Assert.True(Vector3.Dot(camera.Forward, (player - camera.Position).normalized) > 0.999f);
        Assert.NotEqual(0f, camera.Position.x, 2);

        // About 9.4 units away, already inside the limit, so a whole second must not move the
        // camera at all.
        camera.Position = player + new Vector3(0f, 5f, -8f);
        race.StepFor(1f);
        Assert.Equal(player + new Vector3(0f, 5f, -8f), camera.Position);
    }
}
