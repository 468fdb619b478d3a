/*
 * Runs the player and the first bot through a track with one zone of interest and compares their
 * flags, follower speeds and animator states on the way in and out. Race builds the track, starts
 * the race and holds the finger down; Until steps frames until a flag turns. The checks depend on
 * that order, since each reads the state of the frame the last wait or step ended on. Expected
 * speeds are parts of each runner's own currentMaxSpeed, so they hold whatever that speed is.
 */
namespace Game.Tests.Race;

/// The movement modes the zones of a track switch the runners into, for the player (finger held)
/// and for a bot, each seen as it enters its zone and as it leaves it.
[Collection(StaticStateCollection.Name)]
public sealed class ZoneTests
{
    /// <summary>
    /// The caller owns the rig and must dispose of it.
    /// </summary>
    private static RaceRig Race(SectionKind zone, float length, params SectionDescription[] after)
    {
        var race = new RaceRig();
        // TestLevels.Of adds 16 units of running before these sections and 20 after. A swim of 20
        // thus runs from 16 to 36, with 40 units behind it for both runners to come out on.
        TestLevels.Start(race, TestLevels.Of([TestLevels.Mode(zone, length), .. after, TestLevels.Run(20f)]));
        race.Hold(true);
        return race;
    }

    /// <summary>
    /// Allows ten seconds of frames for each wait, not for the whole test.
    /// </summary>
    private static void Until(RaceRig race, Func<bool> condition, string what) =>
        Assert.True(race.StepUntil(condition, 10f), what);

    [Fact]
    public void In_water_both_swim_at_half_speed_lower_on_the_spline_and_come_out_at_full_speed_at_the_running_height()
    {
        using var race = Race(SectionKind.Swim, 20f);
        var (player, bot) = (race.Player, race.Bots[0]);

        // Only the player is awaited here; the bot may enter the water at another time and has its
        // own wait below.
        Until(race, () => player.swim, "The player never swam.");
        race.Step();
        Assert.True(player.playerAnim.GetBool("swim"));
        Assert.Equal(0.5f * player.currentMaxSpeed, player.splineFollower.FollowSpeed);
        // The player's height in water comes from changeOffset, the bot's from startOffset, so the
        // two are compared with different fields.
        Assert.Equal(player.changeOffset, player.splineFollower.Motion.Offset.y);
        Assert.False(player.smokeEffect.ActiveSelf);
        // Lifting the finger in the water sets "stay" and pressing again clears it, each seen one
        // frame later.
        race.Hold(false);
        race.Step();
        Assert.True(player.playerAnim.GetBool("stay"));
        race.Hold(true);
        race.Step();
        Assert.False(player.playerAnim.GetBool("stay"));
        Until(race, () => bot.swim, "The bot never swam.");
        Assert.True(bot.aiAnim.GetBool("swim"));
        Assert.Equal(0.5f * bot.currentMaxSpeed, bot.sF.FollowSpeed);
        Assert.Equal(bot.startOffset, bot.sF.Motion.Offset.y);

        // Waits for a frame in which both are out, so the one that leaves first must still be at
        // full speed when the values are read.
        Until(race, () => !player.swim && !bot.swim, "They never came out of the water.");
        race.Step();
        Assert.Equal((player.currentMaxSpeed, player.orgOffset), (player.splineFollower.FollowSpeed, player.splineFollower.Motion.Offset.y));
        Assert.Equal((bot.currentMaxSpeed, bot.orgOffset), (bot.sF.FollowSpeed, bot.sF.Motion.Offset.y));
        Assert.False(player.playerAnim.GetBool("swim") || bot.aiAnim.GetBool("swim"));
        Assert.True(player.smokeEffect.ActiveSelf);
    }

    [Fact]
    public void On_a_ladder_both_climb_without_the_track_turning_them_and_the_player_freezes_while_the_finger_is_up()
    {
        using var race = Race(SectionKind.Ladder, 18f);
        var (player, bot) = (race.Player, race.Bots[0]);

        // Both must be on the ladder in the same frame, as the checks that follow read the two
        // together.
        Until(race, () => player.ladder && bot.ladder, "They never reached the ladder.");
        race.Step();
        // With yaw not applied, the follower moves them along the track without turning them to
        // its direction.
        Assert.False(player.splineFollower.Motion.ApplyYaw || bot.sF.Motion.ApplyYaw);
        Assert.True(player.playerAnim.GetBool("ladder") && bot.aiAnim.GetBool("ladder"));
        race.Hold(false);
        race.Step();
        // The freeze is the animator being switched off, not an animation of its own.
        Assert.False(player.playerAnim.Enabled);
        race.Hold(true);
        race.Step();
        Assert.True(player.playerAnim.Enabled);
        Assert.False(player.smokeEffect.ActiveSelf);

        Until(race, () => !player.ladder && !bot.ladder, "They never left the ladder.");
        race.Step();
        Assert.True(race.Logged("ladderExecute"));
        // Leaving the ladder must undo what entering it changed: the turning, the animation flag
        // and, further down, the speed.
        Assert.True(player.splineFollower.Motion.ApplyYaw && bot.sF.Motion.ApplyYaw);
        // The bot's look-ahead clears "up" again as it runs on.
        Assert.True(player.playerAnim.GetBool("up"));
        Assert.False(player.playerAnim.GetBool("ladder") || bot.aiAnim.GetBool("ladder"));
        Assert.Equal((player.currentMaxSpeed, bot.currentMaxSpeed), (player.splineFollower.FollowSpeed, bot.sF.FollowSpeed));
        Assert.True(bot.aiAnim.Enabled);
    }

    [Fact]
    public void Crouching_the_player_rises_while_the_finger_is_down_and_both_stand_up_again_at_the_end()
    {
        using var race = Race(SectionKind.Crouch, 14f);
        var (player, bot) = (race.Player, race.Bots[0]);

        Until(race, () => player.crouch && bot.crouch, "They never crouched.");
        race.Step();
        // "restart" is off for as long as they crouch and comes on when they stand up at the end.
        Assert.False(player.playerAnim.GetBool("restart") || bot.aiAnim.GetBool("restart"));
        // The finger is still held from Race, so the player is in the zone, with its crouch field
        // set, but risen. The animator's "crouch" follows the finger, the field follows the zone.
        Assert.False(player.playerAnim.GetBool("crouch"));
        race.Hold(false);
        race.Step();
        Assert.True(player.playerAnim.GetBool("crouch"));
        race.Hold(true);
        race.Step();
        Assert.False(player.playerAnim.GetBool("crouch"));

        Until(race, () => !player.crouch && !bot.crouch, "They never stood up.");
        Assert.True(player.playerAnim.GetBool("restart") && bot.aiAnim.GetBool("restart"));
    }

    [Fact]
    public void A_jump_carries_the_player_at_055_and_a_bot_at_072_of_their_speed_whatever_the_finger_and_lands_at_1_and_099()
    {
        using var race = Race(SectionKind.Jump, 18f);
        var (player, bot) = (race.Player, race.Bots[0]);

        // The jumps must overlap, since the speeds of both are read in this one frame.
        Until(race, () => player.jump && bot.jump, "They never jumped.");
        Assert.Equal(0.55f * player.currentMaxSpeed, player.splineFollower.FollowSpeed);
        Assert.Equal(0.72f * bot.currentMaxSpeed, bot.sF.FollowSpeed);
        Assert.True(player.dontMove && bot.dontMove);
        Assert.True(player.playerAnim.GetBool("jump") && bot.aiAnim.GetBool("jump"));
        Assert.False(player.smokeEffect.ActiveSelf);
        // Letting go in the air changes nothing: the jump goes on.
        race.Hold(false);
        // Kept to show that the player still moves forward along the spline during the 0.3 seconds
        // without a finger.
        var from = player.splineFollower.ClampedPercent;
        race.StepFor(0.3f);
        Assert.True(player.jump && player.splineFollower.Enabled);
        Assert.True(player.splineFollower.ClampedPercent > from);
        // Pressed again before the landing, so that the player runs on at full speed when its
        // speed is read.
        race.Hold(true);

        Until(race, () => !player.jump && !bot.jump, "They never landed.");
        Assert.Equal(player.currentMaxSpeed, player.splineFollower.FollowSpeed);
        // The bot lands at 0.99 of its speed and not at all of it; the slow zone leaves it with
        // the same factor.
        Assert.Equal(0.99f * bot.currentMaxSpeed, bot.sF.FollowSpeed);
        Assert.False(player.dontMove || bot.dontMove);
        Assert.False(player.playerAnim.GetBool("jump") || bot.aiAnim.GetBool("jump"));
    }

    [Fact]
    public void Out_of_a_slow_zone_the_player_runs_at_full_speed_and_a_bot_at_099_until_a_zone_gives_it_full_speed_again()
    {
        // The run of 12 between the zones leaves room to see the bot at 0.99 before the crawl
        // gives it full speed back.
        using var race = Race(SectionKind.Slow, 10f, TestLevels.Run(12f), TestLevels.Mode(SectionKind.Crawl, 10f));
        var (player, bot) = (race.Player, race.Bots[0]);

        // Half speed lies between the 0.4 inside the zone and the 0.99 after it, so crossing it
        // either way marks the entry and the exit.
        Until(race, () => bot.sF.FollowSpeed < bot.currentMaxSpeed * 0.5f, "The bot never slowed down.");
        Assert.Equal(0.4f * bot.currentMaxSpeed, bot.sF.FollowSpeed);
        // In the zone the animation plays faster while the bot moves slower; it returns to 1 on
        // the way out.
        Assert.Equal(1.5f, bot.aiAnim.Speed);
        Assert.True(bot.sF.Enabled);
        Until(race, () => bot.sF.FollowSpeed > bot.currentMaxSpeed * 0.5f, "The bot never left the slow zone.");
        Assert.Equal(0.99f * bot.currentMaxSpeed, bot.sF.FollowSpeed);
        Assert.Equal(1f, bot.aiAnim.Speed);
        // The player's pushBack flag stands for being in the slow zone, and may clear earlier or
        // later than the bot's speed changes.
        Until(race, () => !player.pushBack, "The player never left the slow zone.");
        Assert.Equal(player.currentMaxSpeed, player.splineFollower.FollowSpeed);
        Assert.Equal(1f, player.playerAnim.Speed);

        Until(race, () => bot.crawl, "The bot never crawled.");
        // The wait for the crawl to begin has to come first: before the zone the flag is also
        // false, and this one would end at once.
        Until(race, () => !bot.crawl, "The bot never stood up from the crawl.");
        Assert.Equal(bot.currentMaxSpeed, bot.sF.FollowSpeed);
    }
}
