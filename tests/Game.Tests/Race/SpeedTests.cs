/*
 * Loads level 1, changes one saved number, calls SetupSpeed again and checks that the top speed,
 * the follower's speed and the logged text agree.
 */
namespace Game.Tests.Race;

[Collection(StaticStateCollection.Name)]
public sealed class SpeedTests
{
    /// <summary>
    /// The speeds follow 10 + (level mod 30) / 6: level 15 gives 12.5, level 29 gives 14.83, and
    /// level 30 falls back to 10.
    /// </summary>
    [Theory]
    [InlineData(1, 10.166667f, "10.166667")]
    [InlineData(15, 12.5f, "12.5")]
    [InlineData(29, 14.833333f, "14.833333")]
    [InlineData(30, 10f, "10")]
    [InlineData(60, 10f, "10")]
    public void Bots_run_faster_through_each_thirty_levels_and_start_over_at_every_thirtieth(int level, float speed, string logged)
    {
        using var race = new RaceRig();
        race.Load(1);
        race.Step();
        // Set after loading, so the scene and its bots stay those of level 1 and only the speed
        // follows the number.
        GameData.CurrentLevel = level;

        race.Manager.SetupSpeed();

        Assert.All(race.Bots, bot => Assert.Equal((speed, speed), (bot.currentMaxSpeed, bot.sF.FollowSpeed)));
        Assert.Equal(race.Bots.Count, race.Log.Entries.Count(e => e.Text == "Bot maxSpeed: " + logged));
    }

    /// <summary>
    /// The speed is 10 plus the upgrades; the step from 10 to 11 upgrades shows that it goes on
    /// past ten.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(1, 11f)]
    [InlineData(3, 13f)]
    [InlineData(7, 17f)]
    [InlineData(10, 20f)]
    [InlineData(11, 21f)]
    public void The_player_runs_one_unit_faster_per_speed_upgrade(int upgrades, float speed)
    {
        using var race = new RaceRig();
        race.Load(1);
        race.Step();
        GameData.SpeedUpgradedTimes = upgrades;

        race.Manager.SetupSpeed();

        Assert.Equal((speed, speed), (race.Player.currentMaxSpeed, race.Player.splineFollower.FollowSpeed));
        Assert.True(race.Logged("player maxSpeed: " + speed.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
